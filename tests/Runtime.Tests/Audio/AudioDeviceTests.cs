/*
 * Runs an AudioMixer behind an AudioDevice and checks that some backend keeps the audio clock
 * moving. Opening the device attaches the mixer and publishes it through the static
 * AudioSettings.Mixer. The device's own thread then renders, which advances DspSampleTime and ends
 * clips. The test thread only makes requests and polls the mixer and sources for the outcome, with
 * a time limit. Disposing the device clears AudioSettings.Mixer again, which matters because that
 * static is shared between tests.
 */
using Runtime.Audio;
using Runtime.Logging;
using Runtime.Tests.Storage;
using static Runtime.Tests.Audio.TestClips;

namespace Runtime.Tests.Audio;

// The null sink is a real-time device stand-in, so these tests wait for its thread (bounded), they do not sleep.
public class AudioDeviceTests
{
    [Fact]
    public void Without_a_sound_card_the_null_sink_runs_the_audio_clock_and_plays_scheduled_clips()
    {
        var mixer = new AudioMixer(Rate);
        using var device = AudioDevice.Open(mixer, useHardware: false);
        Assert.Equal(AudioBackendKind.NullSink, device.Backend);
        Assert.Same(mixer, AudioSettings.Mixer);

        using var source = mixer.CreateSource();
        source.Clip = Constant(0.5f, 480);
        // The start is relative to the clock because the device thread may have rendered some
        // frames already.
        source.PlayScheduled(mixer.DspSampleTime + 2400);
        Assert.True(source.IsPlaying);
        // 3904 frames cover the delay, the clip and a margin, counted from zero. The clip may have
        // been scheduled later than zero, so its end gets a wait of its own below.
        Assert.True(SpinWait.SpinUntil(() => mixer.DspSampleTime > 2400 + 480 + 1024, TimeSpan.FromSeconds(10)), "the audio clock did not advance");
        Assert.True(SpinWait.SpinUntil(() => !source.IsPlaying, TimeSpan.FromSeconds(10)), "the scheduled clip never ended");
        Assert.True(AudioSettings.DspTime > 0);
    }

    [Fact]
    public void With_no_sound_output_on_the_machine_the_null_sink_opens_with_an_info_line()
    {
        using var folder = new StoreFolder();
        // The probe is pointed at paths this test never creates, so the outcome does not hang on
        // the sound hardware of the machine.
        var nothing = new SoundOutputProbe(folder.File("snd"), folder.File("cards"), [folder.File("pulse")], [folder.File("asoundrc")], serverNamed: false);
        using var capture = LogCapture.Start();
        using (var device = AudioDevice.Open(new AudioMixer(Rate), probe: nothing))
        {
            Assert.Equal(AudioBackendKind.NullSink, device.Backend);
        }
        Assert.True(capture.Contains(LogLevel.Info, "[AudioDevice] No sound output (no sound card); mixing to the real-time null sink"));
        // A machine without sound is an expected state, so it must not raise a warning.
        Assert.False(capture.Contains(LogLevel.Warning, "[AudioDevice]"));
    }

    [Fact]
    public void Opening_the_hardware_never_fails_and_the_clock_runs_on_whichever_backend_opened()
    {
        var mixer = new AudioMixer(Rate);
        using (var device = AudioDevice.Open(mixer))
        {
            Assert.True(SpinWait.SpinUntil(() => mixer.DspSampleTime > 0, TimeSpan.FromSeconds(10)), $"no audio rendered on {device.Backend}");
        }
        Assert.Null(AudioSettings.Mixer);
    }

    [Fact]
    public void Requests_from_the_main_thread_while_the_audio_thread_renders_all_settle()
    {
        var mixer = new AudioMixer(Rate, maxSources: 8, maxVoices: 16);
        using var device = AudioDevice.Open(mixer, useHardware: false);
        var sources = Enumerable.Range(0, 8).Select(_ => mixer.CreateSource()).ToArray();
        var clip = Constant(0.1f, 64);
        // Eight sources and five actions share no factor, so after 40 steps each source has had
        // each action. The default case sees i % 10 as 4 or 9, giving volumes 0.4 and 0.9.
        for (int i = 0; i < 20000; i++)
        {
            var source = sources[i % sources.Length];
            switch (i % 5)
            {
                case 0: source.PlayOneShot(clip); break;
                case 1: source.Clip = clip; source.Play(); break;
                case 2: source.Pause(); break;
                case 3: source.UnPause(); break;
                default: source.Volume = (i % 10) / 10f; break;
            }
        }
        foreach (var source in sources) source.Stop();
        // A paused source also reports IsPlaying false, so IsPaused has to be checked as well to
        // prove that Stop took effect.
        Assert.True(SpinWait.SpinUntil(() => sources.All(s => !s.IsPlaying && !s.IsPaused), TimeSpan.FromSeconds(10)), "sources did not settle");
        foreach (var source in sources) source.Dispose();
        long frame = mixer.DspSampleTime;
        // All eight slots were taken, so the last CreateSource works only if disposal returned
        // one. The wait lets the audio thread render past the disposals first.
        Assert.True(SpinWait.SpinUntil(() => mixer.DspSampleTime > frame + 1024, TimeSpan.FromSeconds(10)));
        using var again = mixer.CreateSource(); // released slots came back
    }
}
