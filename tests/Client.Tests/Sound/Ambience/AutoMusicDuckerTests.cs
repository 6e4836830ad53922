/*
 * Checks when an AutoMusicDucker regards music as playing and how it then fades the background
 * bus, and runs Background and MusicSystemController on the same simulated world. The constructor
 * puts a music source and the ducker on one object; MeasureAt sets a volume and makes the ducker
 * read it, and BedDb reads the outcome from the mixer. Time passes only through the world's
 * frames, 60 to the second, so frame counts stand for the ducker's delays and fades.
 */
using Client.Sound.Ambience;
using Client.Sound.Controller;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Sound.Ambience;

public sealed class AutoMusicDuckerTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly DefaultMusicNS _music;
    private readonly AutoMusicDucker _ducker;

    public AutoMusicDuckerTests()
    {
        var root = new SceneObject("Music");
        _music = root.AddComponent<DefaultMusicNS>(m =>
        {
            // The clip holds a constant 0.1, so the measured level is the music volume times 0.1:
            // volume 0.2 gives level 0.02.
            m.preloadAudioSystem = false;
            m.ClipLoader = p => SoundWorld.Constant(p, 0.1f, 48000 * 40);
        });
        _ducker = root.AddComponent<AutoMusicDucker>(d =>
        {
            d.allowExternalControl = true;
            d.enableDebugLogs = false;
        });
        // Past the silence delay from the clock's start (the last loud time starts at 0).
        _world.Frames(40);
        _ducker.Measure(); // the first read starts the source's recording
    }

    public void Dispose() => _world.Dispose();

    private float BedDb()
    {
        _world.Mixer.GetFloat(Runtime.Audio.AudioMixer.Parameters.BackgroundBusVolume, out float db);
        return db;
    }

    /// <summary>
    /// The three frames let the new volume reach the recorded output before it is read. They also
    /// count towards the fades and delays under test.
    /// </summary>
    private void MeasureAt(float musicVolume)
    {
        _music.normalVolume = musicVolume; // the music's volume keeper holds its source there
        _world.Frames(3);
        _ducker.Measure();
    }

    [Theory]
    [InlineData(0.2f, true)]   // level 0.02: above the start threshold
    [InlineData(0.1f, false)]  // level 0.01: between the thresholds, no change
    [InlineData(0.04f, false)] // level 0.004: below the stop threshold
    public void Music_counts_as_playing_above_the_start_threshold_only(float volume, bool playing)
    {
        MeasureAt(volume);
        Assert.Equal(playing, _ducker.IsMusicPlaying);
    }

    [Fact]
    public void The_bed_ducks_along_a_smooth_curve_and_stays_until_the_music_has_been_quiet_for_the_silence_delay()
    {
        // This reading starts the fade from 0 to -80 dB. After 45 frames (0.75 s) the middle is
        // -40 dB, and the range allows 8 dB either way; 46 more make 91, one past the 90 frames of
        // 1.5 s.
        MeasureAt(0.2f);
        _world.Frames(45);
        Assert.InRange(BedDb(), -48f, -32f); // half way through the 1.5 s fade: half way in dB
        _world.Frames(46);
        Assert.Equal(-80f, BedDb());
        MeasureAt(0.1f);
        Assert.True(_ducker.IsMusicPlaying, "a level between the thresholds changes nothing");
        _world.Frames(60);
        MeasureAt(0.2f);
        // With MeasureAt's own 3 frames this is 18 frames, or 0.3 s, since the last loud reading.
        // The next 30 + 3 bring it to 51 frames, 0.85 s, past the 0.5 s delay.
        _world.Frames(15);
        MeasureAt(0.03f);
        Assert.True(_ducker.IsMusicPlaying, "quiet for less than 0.5 s");
        _world.Frames(30);
        MeasureAt(0.03f);
        Assert.False(_ducker.IsMusicPlaying);
        // 125 frames are about 2.1 s, enough for the bed to be back at 0 dB.
        _world.Frames(125);
        Assert.Equal(0f, BedDb(), 3);
    }

    [Fact]
    public void A_music_bus_below_minus_60_db_counts_as_silence()
    {
        // At volume 1 the level would be 0.1, far above the start threshold, so the zero can only
        // come from the bus.
        _world.Mixer.SetFloat(Runtime.Audio.AudioMixer.Parameters.MusicBusVolume, -61f);
        MeasureAt(1f);
        Assert.Equal(0f, _ducker.CurrentAudioLevel);
        Assert.False(_ducker.IsMusicPlaying);
    }

    [Fact]
    public void Background_follows_the_bus_fader_into_the_effect_buses()
    {
        var bed = new SceneObject("Bed").AddComponent<Background>(b => Background.Configure(b, _world.Mixer));
        _world.Mixer.SetFloat(Runtime.Audio.AudioMixer.Parameters.BackgroundBusVolume, -80f);
        _world.Frames(2);
        _world.Mixer.GetFloat(Runtime.Audio.AudioMixer.Parameters.DelayBus, out float delay);
        _world.Mixer.GetFloat(Runtime.Audio.AudioMixer.Parameters.ReverbBus, out float reverb);
        Assert.Equal(-80f, delay);
        Assert.Equal(-80f, reverb);
        Assert.True(bed.IsSystemRunning);
    }

    [Fact]
    public void A_bed_started_in_the_frame_it_is_made_plays_its_ambience()
    {
        var bed = new SceneObject("Bed").AddComponent<Background>(b =>
        {
            Background.Configure(b, _world.Mixer);
            b.allowExternalControl = true;
        });
        // Started before any frame has run on the new component; the frames come only afterwards.
        bed.StartBackgroundSystem();
        _world.Frames(2);
        Assert.True(bed.ambienceSource!.IsPlaying);
    }

    [Fact]
    public void Controller_starts_the_parts_in_order_and_stop_clears_the_shared_flags()
    {
        // Capture starts before the controller is added, since the start messages are logged while
        // it is being added, with no frame in between.
        var logs = Runtime.Logging.LogCapture.Start();
        new SceneObject("Combo").AddComponent<CombinationMusicNS>(c =>
        {
            c.allowExternalControl = true;
            c.enableDebugLogs = false;
            c.ClipLoader = _ => null;
        });
        var controller = new SceneObject("Controller").AddComponent<MusicSystemController>();
        Assert.True(controller.IsSystemRunning());
        var lines = logs.Lines.Where(l => l.Contains("enabled and started")).ToList();
        // The word after the "] " prefix names the part, and the order of the log lines is the
        // order of starting.
        Assert.Equal(["DefaultMusic", "CombinationMusic", "AutoMusicDucker"], lines.Select(l => l.Split("] ")[1].Split(' ')[0]));
        Assert.Contains(logs.Lines, l => l.Contains("[MusicSystemController] Music system started successfully!"));
        // Raised by hand so that clearing it is visible; the flags are static and shared by the
        // music components.
        DefaultMusicNS.MusicState.combinationMusicActive = true;
        controller.StopMusicSystem();
        Assert.False(DefaultMusicNS.MusicState.combinationMusicActive);
        Assert.False(DefaultMusicNS.MusicState.isPlaying);
        logs.Dispose();
    }
}
