/*
 * Checks how CombinationMusicNS previews, fades in, synchronises, overrides and releases its
 * loops, without sound hardware. A test builds the component through Make, drives it by direct
 * calls or by the static GameEvents and UIEvents, and steps time with SoundWorld. The results are
 * read from the component's Source and from the static MusicState that it shares with the default
 * music. No DefaultMusicNS is created here, so tests write MusicState.loopPosition themselves when
 * they need a position to follow.
 */
using Client.Backend.Records;
using Client.GamePanels.Multiplayer;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;
using static Client.Sound.Music.DefaultMusicNS;

namespace Client.Tests.Sound.Music;

public sealed class CombinationMusicNSTests : IDisposable
{
    /// <summary>
    /// At 48 kHz this is 4 s, or 240 game frames of 800 audio frames; the drift percentages and the
    /// override timing below depend on it.
    /// </summary>
    private const int ClipFrames = 192_000;
    /// <summary>
    /// Nothing here reads the rendered output, so it is not kept; a 30 s wait alone would otherwise
    /// store 1,440,000 samples.
    /// </summary>
    private readonly SoundWorld _world = new(keepOutput: false);

    /// <summary>
    /// xUnit makes a new instance per test, so this puts back the previous mixer and resets the
    /// static MusicState before the next one starts.
    /// </summary>
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Stands in for the player's hand: Preview raises the event that the music is expected to
    /// subscribe to through the session context, and Initialize has nothing to do.
    /// </summary>
    private sealed class PreviewHand : IPlayingHandController, ICombinationPreviewSource
    {
        public BlockSessionContext? SessionContext { get; set; }
        public event Action<Combination>? OnCombinationPreview;
        public void Initialize(IReadOnlyList<Card> cards, CancellationTokenSource? cancellation) { }
        public void Preview(Combination c) => OnCombinationPreview?.Invoke(c);
    }

    private CombinationMusicNS Make(params Combination[] without) => Make(null, without);

    /// <summary>
    /// Names in without get no clip. A name that is not a Combination, such as Attack_Fin, fails
    /// the parse and therefore still gets one.
    /// </summary>
    private CombinationMusicNS Make(BlockSessionContext? context, params Combination[] without) =>
        Make(context, name => Enum.TryParse<Combination>(name, out var c) && without.Contains(c) ? null : SoundWorld.Constant(name, 0.1f, ClipFrames));

    private CombinationMusicNS Make(BlockSessionContext? context, Func<string, AudioClip?> clipByName)
    {
        var music = new SceneObject("CombinationMusic").AddComponent<CombinationMusicNS>(m =>
        {
            m.SessionContext = context;
            m.enableDebugLogs = false;
            // Keeps what follows the last slash, so "Audio/Combinations/Flush" asks for "Flush".
            // Without a slash LastIndexOf gives -1 and the whole path is used.
            m.ClipLoader = p => clipByName(p[(p.LastIndexOf('/') + 1)..]);
        });
        // Tests may only act once the component has a clip in its source and is idle; FramesUntil
        // throws if that does not come within its limit.
        _world.FramesUntil(() => IsReady(music));
        return music;
    }

    private static bool IsReady(CombinationMusicNS music) => !music.Source.IsPlaying && music.Source.Clip is not null;

    [Fact]
    public void A_previewed_combination_starts_silently_at_the_default_musics_position()
    {
        var music = Make();
        MusicState.isPlaying = true;
        MusicState.loopPosition = 0.37f;
        music.OnCombinationPreview(Combination.OnePair);
        _world.FramesUntil(() => music.Source.IsPlaying);
        _world.Frames(1);
        Assert.Equal(0f, music.Source.Volume);
        Assert.Equal("OnePair", music.CurrentLoop);
        // The expected place is 0.37 * 192,000 = 71,040. The 0.08 allowance is 15,360 frames,
        // which leaves room for the frames played since the start.
        double drift = Math.Abs(music.Source.TimeSamples - 0.37 * ClipFrames) / ClipFrames;
        Assert.InRange(drift, 0, 0.08);
        // A drift within the tolerance must not cause a seek, so SampleSync reports false.
        Assert.False(music.SampleSync());
    }

    [Theory]
    [InlineData(Combination.Straight, "Straight")]
    [InlineData((Combination)(-1), "None")]
    public void The_own_hands_preview_reaches_the_music_and_an_empty_selection_starts_nothing(Combination previewed, string loop)
    {
        // The hand goes in through the context before the component is created; Preview then has
        // to travel by the event, since the test never calls the music directly.
        var hand = new PreviewHand();
        var music = Make(new BlockSessionContext { PlayingHandController = hand });
        hand.Preview(previewed);
        _world.Frames(30);
        Assert.Equal(loop, music.CurrentLoop);
        Assert.Equal(loop != "None", music.Source.IsPlaying);
    }

    [Fact]
    public void Playing_the_previewed_hand_fades_the_same_loop_in_without_restarting_it()
    {
        var music = Make();
        music.OnCombinationPreview(Combination.Flush);
        _world.FramesUntil(() => music.Source.IsPlaying);
        _world.Frames(10);
        // Taken while the preview is still running, so that the later position can be compared
        // with it.
        long before = music.Source.TimeSamples;
        GameEvents.RaiseHandPlayed([]);
        Assert.True(MusicState.combinationMusicActive);
        // 61 frames are just over one second, by which time the volume must have reached exactly
        // 1.
        _world.Frames(61);
        Assert.Equal(1f, music.Source.Volume);
        Assert.True(music.Source.TimeSamples > before);
    }

    // Positions as fractions of the loop: the source's, then the default music's.
    [Theory]
    [InlineData(0.30, 0.35, false)] // 5 %: within the 8 % tolerance
    [InlineData(0.30, 0.40, true)]  // 10 %
    [InlineData(0.01, 0.50, false)] // the source near the loop's start
    [InlineData(0.50, 0.99, false)] // the target near the loop's end
    [InlineData(0.05, 0.96, true)]  // 9 % around the loop's end
    [InlineData(0.03, 0.97, false)] // 6 % around the loop's end
    public void Sample_sync_corrects_only_drift_beyond_eight_percent_away_from_the_ends(double current, double target, bool corrects)
    {
        var music = Make();
        _world.Frames(40);
        // Puts a known clip in the source, so that the fractions of the test data convert to
        // frames of ClipFrames length.
        music.Source.Clip = SoundWorld.Constant("loop", 0.1f, ClipFrames);
        music.Source.Play();
        _world.Frames(1);
        music.Source.TimeSamples = (long)(current * ClipFrames);
        // One game frame is 800 of 192,000 audio frames, about 0.4 % of the loop. That is too
        // little to carry the 5 % or 6 % case over the 8 % limit.
        _world.Frames(1);
        MusicState.loopPosition = (float)target;
        Assert.Equal(corrects, music.SampleSync());
        if (corrects)
        {
            _world.Frames(1);
            // A corrected source must be at the target or at most two game frames past it: for
            // 0.40 that is 76,800 to 78,400.
            Assert.InRange(music.Source.TimeSamples, (long)Math.Round(target * ClipFrames), (long)Math.Round(target * ClipFrames) + 2 * SoundWorld.FramesPerGameFrame);
            Assert.False(music.SampleSync(), "not again within 0.5 s");
        }
    }

    [Fact]
    public void A_combination_without_a_clip_hands_the_foreground_back_so_the_claim_fades_the_default_music_in()
    {
        // With no TwoPair clip, the preview has nothing to start. The played hand must then leave
        // combinationMusicActive false, because a set flag keeps the default music silent on a
        // claim.
        var music = Make(Combination.TwoPair);
        music.OnCombinationPreview(Combination.TwoPair);
        GameEvents.RaiseHandPlayed([]);
        Assert.False(MusicState.combinationMusicActive);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Overrides_wait_out_the_cooldown_from_the_start_then_switch_at_once_and_ignore_retriggers()
    {
        var music = Make();
        music.OnCurrentStateChanged(MultiplayerEventState.Attack);
        // The cooldown already counts from creation, so a state change this early is dropped and
        // not queued.
        Assert.False(music.IsInOverrideMode);
        // 1,800 game frames are 30 s, after which an override is accepted.
        _world.Frames(60 * 30);
        music.OnCurrentStateChanged(MultiplayerEventState.OpponentAttack);
        Assert.True(music.IsInOverrideMode);
        Assert.Equal("Defence_Override", music.CurrentLoop);
        Assert.True(MusicState.combinationMusicActive);
        // The same state again must leave the running override as it is.
        music.OnCurrentStateChanged(MultiplayerEventState.OpponentAttack);
        Assert.Equal("Defence_Override", music.CurrentLoop);
        _world.Frames(30);
        // Only half a second has passed since the first override, so changing from one override to
        // another does not wait for the cooldown.
        music.OnCurrentStateChanged(MultiplayerEventState.Attack);
        Assert.Equal("Attack_Override", music.CurrentLoop);
        // An override outranks a preview, which must not replace the loop.
        music.OnCombinationPreview(Combination.Straight);
        Assert.Equal("Attack_Override", music.CurrentLoop);
    }

    [Fact]
    public void An_override_crossfades_back_a_second_and_a_half_before_its_end()
    {
        var music = Make();
        _world.Frames(60 * 30);
        music.OnCurrentStateChanged(MultiplayerEventState.Attack);
        // 4 s clip: the crossfade starts at 2.5 s.
        _world.Frames(60 * 2 + 20);
        Assert.True(music.IsInOverrideMode);
        _world.Frames(30);
        Assert.False(music.IsInOverrideMode);
        Assert.False(MusicState.combinationMusicActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_override_whose_loop_was_released_is_rendered_off_the_main_thread_and_a_claim_meanwhile_keeps_it_silent(bool claimWhileRendering)
    {
        // Holds the render callback back, so the test can look at the music, and raise the claim,
        // while the clip is certainly unfinished.
        using var rendering = new ManualResetEventSlim();
        int renderedOn = 0, main = Environment.CurrentManagedThreadId;
        var attack = AudioClip.Deferred("Attack_Fin", ClipFrames, 1, 48000, samples =>
        {
            renderedOn = Environment.CurrentManagedThreadId;
            // The timeout keeps a failed test from blocking the rendering thread for ever.
            Assert.True(rendering.Wait(TimeSpan.FromSeconds(30)));
            samples.Fill(0.1f);
        }, AudioClipStorage.Pcm16);
        var music = Make(null, name => name == "Attack_Fin" ? attack : SoundWorld.Constant(name, 0.1f, ClipFrames));
        _world.Frames(60 * 30);

        music.OnCurrentStateChanged(MultiplayerEventState.Attack);
        // The mode and the loop name change at once, although the source stays silent until the
        // samples exist.
        Assert.True(music.IsInOverrideMode);
        Assert.Equal("Attack_Override", music.CurrentLoop);
        Assert.False(music.Source.IsPlaying);
        if (claimWhileRendering) UIEvents.RaiseClaimRewardClicked();
        rendering.Set();
        Assert.True(SpinWait.SpinUntil(() => attack.LoadState == AudioClipLoadState.Loaded, TimeSpan.FromSeconds(30)));
        // Gives the game loop a few frames to notice that the clip is loaded and start it, or to
        // leave it silent after a claim.
        _world.Frames(5);

        Assert.NotEqual(main, renderedOn);
        Assert.Equal(!claimWhileRendering, music.Source.IsPlaying && music.Source.Clip == attack);
        Assert.Equal(!claimWhileRendering, music.IsInOverrideMode);
    }

    [Fact]
    public void Claim_fades_the_combination_music_out_and_clears_the_foreground()
    {
        var music = Make();
        // A finalized block brings its combination in without any preview before it.
        GameEvents.RaiseBlockFinalized(new CalculatedBlock { combination = Combination.FullHouse });
        _world.Frames(70);
        Assert.Equal(1f, music.Source.Volume);
        UIEvents.RaiseClaimRewardClicked();
        // The flag falls at once, while the source is given 70 frames to fade and stop.
        Assert.False(MusicState.combinationMusicActive);
        _world.Frames(70);
        Assert.False(music.IsPlaying);
        Assert.False(music.Source.IsPlaying);
    }
}
