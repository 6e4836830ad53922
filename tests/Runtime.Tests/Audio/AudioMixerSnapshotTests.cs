/*
 * Checks that a snapshot sets its parameters at once when the transition time is zero, and
 * otherwise moves them only as AdvanceSnapshot is called with elapsed seconds.
 */
using Runtime.Audio;

namespace Runtime.Tests.Audio;

public class AudioMixerSnapshotTests
{
    [Fact]
    public void A_snapshot_applies_at_once_with_no_transition_time()
    {
        var mixer = new AudioMixer();
        var quiet = new AudioMixerSnapshot(mixer, "Quiet").Set("MusicVolume", -12f).Set("SFXVolume", -6f);
        quiet.TransitionTo(0f);
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.True(mixer.GetFloat("SFXVolume", out float sfx));
        Assert.Equal((-12f, -6f), (music, sfx));
        Assert.Same(quiet, mixer.CurrentSnapshot);
        Assert.False(mixer.AdvanceSnapshot(0.1f));
    }

    [Fact]
    public void A_timed_transition_moves_linearly_and_ends_on_the_snapshot()
    {
        var mixer = new AudioMixer();
        new AudioMixerSnapshot(mixer, "Quiet").Set("MusicVolume", -20f).TransitionTo(2f);
        // After 0.5 s of 2 s the level is a quarter of the way from 0 to -20 dB. True means a
        // transition was still running.
        Assert.True(mixer.AdvanceSnapshot(0.5f));
        mixer.GetFloat("MusicVolume", out float quarter);
        Assert.Equal(-5f, quarter, 4);
        // Overshooting the end lands on the target, not beyond.
        Assert.True(mixer.AdvanceSnapshot(2f));
        mixer.GetFloat("MusicVolume", out float end);
        Assert.Equal(-20f, end, 4);
        Assert.False(mixer.AdvanceSnapshot(0.5f));
    }
}
