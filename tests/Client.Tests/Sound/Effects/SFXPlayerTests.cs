/*
 * Checks the SFXPlayer: which group each game event plays, how repeated sounds rise in pitch, how
 * its source pool is reused, and how it ducks the music and runs the leaderboard loop. Most tests
 * raise a static event or call the player directly, then read GroupPlayed, the pool or the mixer.
 * Each test has a fresh player and world, so counters and throttles start anew.
 */
using Client.GamePanels.Multiplayer;
using Client.Presentation.Tooltips;
using Client.Session.Hubs;
using Client.Sound.Effects;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Sound.Effects;

public sealed class SFXPlayerTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly SFXPlayer _player;
    private readonly List<string> _played = [];

    public SFXPlayerTests()
    {
        _player = new SceneObject("SFX").AddComponent<SFXPlayer>();
        _player.GroupPlayed += _played.Add;
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the parameter that ducking moves. MusicMasterVolume is a separate one, which ducking
    /// has to leave alone.
    /// </summary>
    private float MusicDb()
    {
        _world.Mixer.GetFloat(Runtime.Audio.AudioMixer.Parameters.MusicVolume, out float db);
        return db;
    }

    [Fact]
    public void Punches_rise_a_semitone_each_and_start_again_with_the_next_attack()
    {
        var pitches = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            SoundsEvents.RaiseCombatAttackZibbetPunch();
            // No frame runs between punches, so earlier ones are still playing and the last busy
            // source in the pool is the newest punch.
            pitches.Add(_player.Pool.Where(s => s.IsPlaying).Select(s => s.Pitch).Last(p => true));
        }
        Assert.Equal(1f, pitches[0], 4);
        // A semitone is a factor of 2^(1/12), about 1.0595; the third punch is two semitones up,
        // 2^(2/12), about 1.1225.
        Assert.Equal(1.0595f, pitches[1], 4);
        Assert.Equal(1.1225f, pitches[2], 4);
        _player.OnCurrentStateChanged(MultiplayerEventState.Attack);
        // Stops the old punches, so that the first busy source found below can only be the new
        // one.
        foreach (var s in _player.Pool) s.Stop();
        _world.Frames(1);
        SoundsEvents.RaiseCombatAttackZibbetPunch();
        Assert.Equal(1f, _player.Pool.First(s => s.IsPlaying).Pitch, 4);
    }

    /// <summary>
    /// Step 1 is the unchanged pitch and step n is n − 1 semitones above it: step 7 gives 2^(6/12),
    /// about 1.4142.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.0595f)]
    [InlineData(3, 1.1225f)]
    [InlineData(5, 1.2599f)]
    [InlineData(7, 1.4142f)]
    public void Count_steps_are_semitones(int step, float pitch) => Assert.Equal(pitch, SFXPlayer.StepPitch(step), 4);

    [Fact]
    public void Card_counts_cap_at_the_fifth_step_and_zibbet_counts_cycle_through_seven()
    {
        // Passing -1 lets the player advance its own count. The index goes on to 6, while 1.2599
        // is the pitch of step 5, four semitones up.
        for (int i = 0; i < 6; i++) _player.PlayCardCountSound(-1);
        Assert.Equal(6, _player.CardCountIndex);
        Assert.Contains(_player.Pool, s => Math.Abs(s.Pitch - 1.2599f) < 1e-3f);
        var zibbet = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            _player.PlayZibbetCountSound(-1);
            zibbet.Add(_player.ZibbetCountIndex);
        }
        // The eighth call wraps round to 1, where the card count would have gone on rising.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1], zibbet);
        _player.PlayZibbetCountSound(9);
        Assert.Equal(1, _player.ZibbetCountIndex);
    }

    [Fact]
    public void With_every_pooled_source_busy_a_new_effect_takes_the_first()
    {
        // Ten claims are enough to occupy the whole pool, as the next check confirms.
        for (int i = 0; i < 10; i++) _player.PlayClaimRewardSFX();
        Assert.All(_player.Pool, s => Assert.True(s.IsPlaying));
        _player.PlayButtonClickSFX();
        Assert.Contains(_player.Pool[0].Clip, _player.buttonClick.clips);
        // Only the first source is taken over; the others must keep their reward clips.
        Assert.All(_player.Pool.Skip(1), s => Assert.Contains(s.Clip, _player.claimReward.clips));
    }

    [Fact]
    public void A_laugh_ducks_the_music_to_minus_20_db_and_restores_it_linearly_over_a_second_and_a_half()
    {
        // Gives the music's own setting a value other than the default, so that the check near the
        // end would notice if ducking had overwritten it.
        _world.Mixer.SetFloat(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume, -6f);
        // 48,000 samples make a one-second clip, a known length on which the timing below depends.
        _player.loseLaughAnimationClips[0] = SoundWorld.Constant("laugh", 0.1f, 48000);
        SoundsEvents.RaiseLoseLaughAnimation(0);
        Assert.Equal(-20f, MusicDb(), 3);
        var levels = new List<float>();
        // The restore takes 1.5 s, or 90 frames, so 95 frames go just past its end.
        for (int i = 0; i < 95; i++)
        {
            _world.Frames(1);
            levels.Add(Decibels.ToLinear(MusicDb()));
        }
        // A 1 s clip restores at once: by frame 45 (0.75 s) half way in amplitude, 0.1 + 0.9 × 0.5.
        Assert.Equal(0.55f, levels[44], 2);
        Assert.Equal(0f, MusicDb());
        _world.Mixer.GetFloat(Runtime.Audio.AudioMixer.Parameters.MusicMasterVolume, out float setting);
        Assert.Equal(-6f, setting, 3);
        // The level may never dip on the way back up.
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i] >= levels[i - 1]);
    }

    [Fact]
    public void A_duck_volume_of_zero_is_silence_not_minus_infinity()
    {
        // Zero amplitude has a logarithm of minus infinity, so the player has to give the mixer
        // the finite Decibels.Silence instead.
        _player.musicDuckVolume = 0f;
        SoundsEvents.RaiseLoseAnimation(0);
        Assert.Equal(Decibels.Silence, MusicDb());
    }

    [Fact]
    public void An_invalid_lose_index_leaves_the_music_as_it_was()
    {
        // There is no lose clip at index 2, so the call must not duck music that nothing would
        // later restore.
        SoundsEvents.RaiseLoseAnimation(2);
        Assert.Equal(0f, MusicDb());
    }

    [Fact]
    public void Leaderboard_loop_pitch_is_clamped_and_a_loop_at_full_volume_is_not_restarted()
    {
        // The pitch is held between 0.5 and 2: 3 becomes 2, and 0.1 becomes 0.5.
        _player.UpdateLeaderboardLoopPitch(3f);
        Assert.Equal(2f, _player.leaderboardLoopPitch);
        _player.UpdateLeaderboardLoopPitch(0.1f);
        Assert.Equal(0.5f, _player.leaderboardLoopPitch);
        // In memory, as after its first play: a released loop starts once rendered on the pool.
        Assert.True(_player.leaderboardLoopClip!.LoadAudioData());
        _player.StartLeaderboardLoopWithFadeIn();
        _world.Frames(40);
        Assert.Equal(0.5f, _player.LeaderboardLoopSource!.Volume, 3);
        _world.Frames(10);
        // The volume is read with no frame in between. A restarted fade would show here as a level
        // below 0.5.
        _player.StartLeaderboardLoopWithFadeIn();
        Assert.Equal(0.5f, _player.LeaderboardLoopSource!.Volume, 3);
        _player.StopLeaderboardLoop();
        // Fading out a loop that has already been stopped must not bring it back.
        _player.FadeOutLeaderboardLoop();
        Assert.False(_player.IsLeaderboardLoopPlaying);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the event to raise and the group expected. A
    /// null group means that the event must stay silent.
    /// </summary>
    public static TheoryData<string, Action, string?> Cues() => new()
    {
        { "hand played", () => GameEvents.RaiseHandPlayed([]), "cardPlay" },
        { "deck changed", () => GameEvents.RaiseDeckChanged(new Client.Backend.Records.GameData()), "cardDraw" },
        { "shop opened", UIEvents.RaiseShopOpened, "shopOpen" },
        { "shop closed", UIEvents.RaiseShopClosed, "shopClose" },
        { "run info open", UIEvents.RaiseSessionInfoOpen, "runInfoOpen" },
        { "run info close", UIEvents.RaiseSessionInfoClose, "runInfoClose" },
        { "claim", UIEvents.RaiseClaimRewardClicked, "claimReward" },
        { "symbol printed", SoundsEvents.RaiseSymbolIsPrinted, "symbolPrint" },
        { "symbol erased", SoundsEvents.RaiseSymbolIsErased, "symbolErase" },
        { "card punch", SoundsEvents.RaiseCombatCardInHandPunch, "combatCardInHandPunch" },
        { "discard", SoundsEvents.RaiseCombatAnimDiscard, "combatDiscardAnimation" },
        { "shell cloud", SoundsEvents.RaiseCombatAnimShellCloud, "combatShellCloud" },
        { "chain break", SoundsEvents.RaiseCombatAnimChainBreak, "combatChainBreak" },
        { "card destruction", SoundsEvents.RaiseCardDestructionAnimation, "cardDestruction" },
        { "card creation", SoundsEvents.RaiseCardCreationAnimation, "cardCreation" },
        { "limit column rises", Client.BlockStack.Blocks.BlockStackCues.RaiseLimitColumnRise, "limitColumnRise" },
        { "block arrives", SoundsEvents.RaiseBlockArrive, null },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_cue_plays_its_group(string cue, Action raise, string? group)
    {
        raise();
        // SequenceEqual asks for exactly one group, so a cue that plays twice or brings another
        // along fails too.
        Assert.True(group is null ? _played.Count == 0 : _played.SequenceEqual([group]), $"{cue}: heard {string.Join(", ", _played)}");
    }

    /// <summary>
    /// Hiding a block tooltip plays runInfoClose, not tooltipHide, and zibbet and playing card
    /// tooltips make no sound.
    /// </summary>
    [Theory]
    [InlineData(TooltipCategory.Block, true, "tooltipShow")]
    [InlineData(TooltipCategory.Block, false, "runInfoClose")]
    [InlineData(TooltipCategory.CombinationInfo, false, "tooltipHide")]
    [InlineData(TooltipCategory.Zibbet, true, null)]
    [InlineData(TooltipCategory.PlayingCard, false, null)]
    public void Tooltips_sound_by_category(TooltipCategory category, bool shown, string? group)
    {
        if (shown) Client.Sound.Cues.SoundCueMap.TooltipShown(_player, category);
        else Client.Sound.Cues.SoundCueMap.TooltipHidden(_player, category);
        Assert.Equal(group is null ? [] : [group], _played);
    }

    [Fact]
    public void Fly_bys_are_throttled_to_one_per_tenth_of_a_second()
    {
        int heard = 0;
        _player.GroupPlayed += g => heard += g == "blockHit" ? 1 : 0;
        // A second of frames first, so that the throttle has surely run out when the first fly-by
        // comes.
        _world.Frames(60);
        for (int i = 0; i < 12; i++)
        {
            _player.OnBlockFlyBy();
            _world.Frames(2); // 1/30 s apart
        }
        // Calls come 1/30 s apart, so every third one is 0.1 s after the last that was heard:
        // calls 0, 3, 6 and 9 of the twelve.
        Assert.Equal(4, heard);
    }

    [Fact]
    public void A_second_player_destroys_itself_and_the_first_stays_the_instance()
    {
        var second = new SceneObject("SFX2").AddComponent<SFXPlayer>();
        // The second player goes away within a frame, and Instance must still point to the first.
        _world.Frames(1);
        Assert.Same(_player, SFXPlayer.Instance);
        Assert.False(second.IsAlive);
    }
}
