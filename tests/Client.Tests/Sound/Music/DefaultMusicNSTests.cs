/*
 * Checks the sequencer of the default music: the order of its loops, their sample-exact joins,
 * rendering ahead, fades, and stop and start. Make fills _clips with constant-valued loops and
 * Music creates the component over them, while some tests fill _clips with deferred clips and call
 * Music directly. SoundWorld then runs the frames, and the tests read either the component and the
 * static MusicState or the rendered output. The high tempo keeps the loops short, so that many of
 * them fit in a test.
 */
using Client.Session.Hubs;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;
using static Client.Sound.Music.DefaultMusicNS;

namespace Client.Tests.Sound.Music;

public sealed class DefaultMusicNSTests : IDisposable
{
    // 600 beats per minute: a bar is 0.4 s, a 16-bar loop 6.4 s = 307,200 frames.
    private const float Bpm = 600f;
    /// <summary>
    /// Equals 384 game frames of 800 audio frames, which is why the tests step in multiples of 384.
    /// </summary>
    private const int LoopFrames = 307_200;
    private readonly SoundWorld _world = new();
    /// <summary>
    /// Read by the clip loader, which returns null for a path that is missing here; fill it before
    /// creating the component.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _clips = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Three sequences of an intro and five main loops, in playing order. Make derives a clip's
    /// level from its index, so reordering the paths changes the levels that the output checks
    /// expect.
    /// </summary>
    private static readonly string[] Paths =
    [
        "Audio/Intro_8", "Audio/Main_8_1", "Audio/Main_8_2", "Audio/Main_8_3", "Audio/Main_8_4", "Audio/Main_8_5",
        "Audio/Intro2_8", "Audio/Main2_8_1", "Audio/Main2_8_2", "Audio/Main2_8_3", "Audio/Main2_8_4", "Audio/Main2_8_5",
        "Audio/Intro3_8", "Audio/Main3_8_1", "Audio/Main3_8_2", "Audio/Main3_8_3", "Audio/Main3_8_4", "Audio/Main3_8_5",
    ];

    private DefaultMusicNS Make(bool preload = false, int seed = 1)
    {
        // Levels rise by 0.01, from 0.01 for Audio/Intro_8 to 0.18 for Audio/Main3_8_5, so a
        // sample of the output tells which loop it came from. None is zero, so a zero in the
        // output means a gap.
        for (int i = 0; i < Paths.Length; i++) _clips[Paths[i]] = SoundWorld.Constant(Paths[i], 0.01f * (i + 1), LoopFrames);
        return Music(preload, seed);
    }

    // The music over the clips in _clips as they are.
    private DefaultMusicNS Music(bool preload, int seed = 1)
    {
        return new SceneObject("DefaultMusic").AddComponent<DefaultMusicNS>(m =>
        {
            m.bpm = Bpm;
            m.preloadAudioSystem = preload;
            m.ClipLoader = p => _clips.GetValueOrDefault(p);
            // A fixed seed makes the random choice of sequences repeatable.
            m.Random = new Random(seed);
        });
    }

    [Fact]
    public void Before_the_sequencer_exists_the_shared_tempo_is_85_and_after_it_is_its_own()
    {
        // SoundWorld's constructor has reset MusicState, so this reads the defaults; a beat at 85
        // is 60 / 85 = 0.70588 s.
        Assert.Equal(85f, MusicState.bpm);
        Assert.Equal(0.7058824f, MusicState.beatLength, 6);
        Make();
        Assert.Equal(Bpm, MusicState.bpm);
    }

    [Fact]
    public void Each_loop_follows_the_last_on_the_adjacent_frame()
    {
        Make();
        // Three loops and 60 spare game frames, which cover the silence before the music starts
        // and the first sample of the fourth loop.
        _world.Frames(3 * 384 + 60);
        var output = _world.Output;
        // The music does not start at output frame 0, so the joins are counted from the first
        // sample that sounds.
        int first = Enumerable.Range(0, output.Count).First(i => output[i] != 0f);
        for (int loop = 0; loop < 3; loop++)
        {
            // The first frame of the following loop. For loop 0 the sample before it must be 0.01
            // and the sample on it 0.02, so a join one frame early or late fails.
            int end = first + (loop + 1) * LoopFrames;
            Assert.Equal(0.01f * (loop + 1), output[end - 1], 6);
            Assert.Equal(0.01f * (loop + 2), output[end], 6);
        }
        Assert.DoesNotContain(0f, output.Skip(first).Take(3 * LoopFrames));
    }

    [Fact]
    public void Rendered_loops_are_made_one_ahead_of_the_music_and_follow_without_a_gap()
    {
        var rendered = new List<string>();
        for (int i = 0; i < Paths.Length; i++)
        {
            string path = Paths[i];
            float value = 0.01f * (i + 1);
            _clips[path] = AudioClip.Deferred(path, LoopFrames, 1, 48000, () =>
            {
                // The render may run on another thread, so the list is locked here and where the
                // test reads it.
                lock (rendered) rendered.Add(path);
                return Enumerable.Repeat(value, LoopFrames).ToArray();
            });
        }
        var music = Music(preload: false);
        _world.FramesUntil(() => music.CurrentLoop == "Main1");
        // CurrentLoop changes when a loop is scheduled, and the render of the one after it may
        // still be running, so this waits in real time without stepping the game.
        Assert.True(SpinWait.SpinUntil(() => { lock (rendered) return rendered.Contains("Audio/Main_8_2"); }, TimeSpan.FromSeconds(30)));
        // Sorted, because the order in which renders finish is not what is checked. The exact list
        // also proves that no loop further ahead was made.
        lock (rendered) Assert.Equal(["Audio/Intro_8", "Audio/Main_8_1", "Audio/Main_8_2"], rendered.Order());

        _world.Frames(384);
        var output = _world.Output;
        int first = Enumerable.Range(0, output.Count).First(i => output[i] != 0f);
        Assert.Equal(0.01f, output[first + LoopFrames - 1], 6);
        Assert.Equal(0.02f, output[first + LoopFrames], 6);
        Assert.DoesNotContain(0f, output.Skip(first).Take(LoopFrames + 1000));
    }

    [Fact]
    public void The_warm_up_renders_the_intro_and_the_loop_after_it_and_leaves_the_rest_for_later()
    {
        var rendered = new List<string>();
        foreach (var path in Paths)
        {
            _clips[path] = AudioClip.Deferred(path, LoopFrames, 1, 48000, samples =>
            {
                lock (rendered) rendered.Add(path);
                samples.Fill(0.01f);
            }, AudioClipStorage.Pcm16);
        }
        // With preload on, the warm-up has to finish before CurrentLoop becomes Intro, so the list
        // read then holds just what it rendered.
        var music = Music(preload: true);
        _world.FramesUntil(() => music.CurrentLoop == "Intro");
        lock (rendered) Assert.Equal(["Audio/Intro_8", "Audio/Main_8_1"], rendered.Order());
        Assert.Equal(AudioClipLoadState.Unloaded, _clips["Audio/Main_8_2"].LoadState);
    }

    [Fact]
    public void Sequences_run_one_two_three_then_at_random_never_twice_in_a_row()
    {
        var music = Make(seed: 7);
        var order = new List<string>();
        // 36 loop lengths, or six sequences of six loops: three in fixed order and about three
        // chosen at random.
        for (int i = 0; i < 384 * 36; i++)
        {
            _world.Frames(1);
            // Notes a loop only when the name changes. A sequence played twice in a row would
            // still show, since its main loops stand between the two intros.
            if (order.Count == 0 || order[^1] != music.CurrentLoop) order.Add(music.CurrentLoop);
        }
        Assert.Equal(["Intro", "Main1", "Main2", "Main3", "Main4", "Main5", "Intro2", "Main2_1", "Main2_2", "Main2_3", "Main2_4", "Main2_5",
            "Intro3", "Main3_1", "Main3_2", "Main3_3", "Main3_4", "Main3_5"], order.Take(18));
        // One intro stands for one sequence, so equal neighbours would mean a repeat; the first
        // random one is compared with Intro3, which ended the fixed part.
        var intros = order.Skip(18).Where(n => n.StartsWith("Intro")).ToList();
        Assert.True(intros.Count >= 2);
        Assert.NotEqual("Intro3", intros[0]);
        for (int i = 1; i < intros.Count; i++) Assert.NotEqual(intros[i - 1], intros[i]);
    }

    [Fact]
    public void Next_loop_is_scheduled_one_bar_ahead_and_counts_as_playing_at_time_zero()
    {
        var music = Make();
        _world.FramesUntil(() => music.CurrentLoop == "Main1");
        double left = (music.ActiveStartFrame - _world.Mixer.DspSampleTime) / 48000.0;
        // A bar is 0.4 s. The lower bound, 0.333 s, allows for noticing the moment up to one game
        // frame late and for 0.05 s more.
        Assert.InRange(left, 0.4 - 1.0 / 60 - 0.05, 0.4);
        // A scheduled source already reports that it is playing, though its position stays at 0
        // until its start frame comes.
        Assert.True(music.ActiveSource.IsPlaying);
        Assert.Equal(0, music.ActiveSource.TimeSamples);
        _world.Frames(1);
        Assert.Equal(0f, music.GetLoopPosition());
        Assert.Equal(0, MusicState.barPosition);
    }

    [Fact]
    public void Hand_played_fades_out_and_waits_keeping_the_schedule_until_the_claim_fades_in()
    {
        var music = Make();
        _world.Frames(30);
        GameEvents.RaiseHandPlayed([]);
        Assert.True(music.IsFading);
        _world.Frames(61);
        Assert.True(MusicState.waitingForUserInput);
        Assert.Equal(0f, music.ActiveSource.Volume);
        // The loops keep changing while the music is silent, so the claim fades in on the running
        // schedule and not on a restarted one.
        _world.FramesUntil(() => music.CurrentLoop == "Main2");
        Assert.Equal(0f, music.ActiveSource.Volume);
        UIEvents.RaiseClaimRewardClicked();
        Assert.False(MusicState.waitingForUserInput);
        _world.Frames(61);
        Assert.Equal(1f, music.ActiveSource.Volume);
    }

    [Fact]
    public void A_hand_played_during_a_fade_changes_nothing()
    {
        var music = Make(preload: true);
        // With preload on, the music opens with a fade of its own, which gives the test a fade to
        // interrupt.
        _world.FramesUntil(() => music.IsFading);
        GameEvents.RaiseHandPlayed([]);
        _world.FramesUntil(() => !music.IsFading);
        Assert.False(MusicState.waitingForUserInput);
        Assert.Equal(1f, music.ActiveSource.Volume);
    }

    [Fact]
    public void Claim_while_combination_music_is_active_keeps_the_music_silent()
    {
        var music = Make();
        _world.Frames(10);
        GameEvents.RaiseHandPlayed([]);
        _world.Frames(61);
        // Set by hand, since there is no combination music here to set it or to clear it on the
        // claim.
        MusicState.combinationMusicActive = true;
        UIEvents.RaiseClaimRewardClicked();
        _world.Frames(61);
        Assert.Equal(0f, music.ActiveSource.Volume);
        // Unlike the claim, a direct call fades the music in and clears the flag.
        music.FadeInDefaultMusic();
        _world.Frames(63);
        Assert.False(MusicState.combinationMusicActive);
        Assert.Equal(1f, music.ActiveSource.Volume);
    }

    [Fact]
    public void Stop_then_start_plays_the_intro_then_main_one_of_the_current_sequence()
    {
        var music = Make();
        // Main2_1 is the eighth loop and is scheduled one bar before seven loop lengths have
        // passed, inside the limit of ten.
        _world.FramesUntil(() => music.CurrentLoop == "Main2_1", 384 * 10);
        music.StopMusicSystem();
        Assert.False(MusicState.isPlaying);
        music.StartMusicSystem();
        Assert.Equal("Intro", music.CurrentLoop);
        _world.FramesUntil(() => music.CurrentLoop != "Intro");
        // The restart shows the name Intro, yet goes on with the second sequence's first main loop
        // and not with Main1.
        Assert.Equal("Main2_1", music.CurrentLoop);
    }
}
