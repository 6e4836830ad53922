/*
 * Renders sixty seconds of the game scene offline and measures how loud the music is before,
 * during and after a scripted hand, combination and claim. A 60 fps game loop and the audio
 * renderer advance in turn, one 800-frame block per game frame, into one stereo buffer. That
 * buffer is written out as a WAV and a plot, then measured in time windows chosen around the
 * script. The mixer and the replacement music option are global, so they are set before the scene
 * is built and reset at the end.
 */
using Client.Backend.Records;
using Client.DevTools;
using Client.ProceduralMusic.Clock;
using Client.Session.Hubs;
using Client.Sound.Controller;
using Client.Tests.Smoke;
using Client.Tests.Sound;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;
using Xunit.Abstractions;

namespace Client.Tests.ProceduralMusic.Players;

/// <summary>
/// A minute of the game scene's sound with the engine's older players in place of the default ones (the developer
/// option), over a scripted block: the hand played, the block's combination, the claim. Rendered offline in lockstep
/// into artifacts/music/ as a WAV and a loudness picture.
/// </summary>
public sealed class EngineMusicBlockRenderTests(ITestOutputHelper output)
{
    private const int Rate = 48000;

    /// <summary>
    /// Takes a window in seconds and gives its level over both channels in dB relative to an
    /// amplitude of 1, so a constant 0.1 reads as -20 dB. Silence and an empty window give -120,
    /// which avoids the logarithm of zero. The doubling comes after the cut to whole frames, so the
    /// window starts on a left sample.
    /// </summary>
    private static double RmsDb(float[] stereo, double from, double to)
    {
        int a = (int)(from * Rate) * 2, b = (int)(to * Rate) * 2;
        double sum = 0;
        for (int i = a; i < b; i++) sum += stereo[i] * stereo[i];
        double rms = Math.Sqrt(sum / Math.Max(1, b - a));
        return rms > 0 ? 20 * Math.Log10(rms) : -120;
    }

    [Fact]
    public void The_engine_players_fade_out_at_the_hand_bring_the_combination_in_and_fade_back_after_the_claim()
    {
        var previous = AudioSettings.Mixer;
        var mixer = new AudioMixer();
        AudioSettings.Mixer = mixer;
        var renderer = new OfflineAudioRenderer(mixer);
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        GameSceneSound.ReplacementMusic = EngineMusicOption.Add;
        try
        {
            GameSceneSound.Build(SceneManager.ActiveScene, null);
            // The music alone: the ambience bed, its echoes and the game's cues would fill the faded gap.
            foreach (var group in new[] { mixer.Ambience, mixer.Sfx, mixer.DelaySend, mixer.ReverbSend }) group.Mute = true;
            var clock = SceneObject.FindObjectOfType<MasterClock>()!;
            var script = new SortedDictionary<int, (string Label, uint Rgb, Action Act)>
            {
                // Keys are frame numbers at 60 fps: 17 * 60 is frame 1020, seventeen seconds in.
                // The label and colour go to the plot. Moving an event means moving the measuring
                // windows below too.
                [17 * 60] = ("play", 0xFF4040, () => GameEvents.RaiseHandPlayed([])),
                [21 * 60] = ("block FullHouse", 0xFFA040, () => GameEvents.RaiseBlockFinalized(new CalculatedBlock { combination = Combination.FullHouse })),
                [40 * 60] = ("claim", 0x40FFFF, UIEvents.RaiseClaimRewardClicked),
            };
            var events = new List<(double, string, uint)>();
            var bars = new List<double>();
            int lastBar = int.MinValue;
            const int seconds = 60;
            var stereo = new float[seconds * Rate * 2];
            var block = new float[800 * 2];
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                // The event is raised before the frame runs, so players can react to it in the
                // block rendered for that same frame.
                if (script.TryGetValue(frame, out var act))
                {
                    act.Act();
                    events.Add((frame / 60.0, act.Label, act.Rgb));
                }
                loop.RunFrame();
                renderer.Render(block);
                // One game frame is 48000 / 60 = 800 audio frames, or 1600 interleaved values.
                block.CopyTo(stereo.AsSpan(frame * 1600));
                // Integer division gives a running bar number, so a bar is recorded once although
                // its first beat spans many frames. Starting from int.MinValue lets the first bar
                // count as a change.
                int bar = clock.sectionCounterRaw / clock.beatsPerBar;
                if (bar != lastBar && clock.barCounter == 0) bars.Add(clock.nextBeatStart + clock.globalLatency);
                lastBar = bar;
            }
            string dir = Directory.CreateDirectory(Path.Combine(RepoPaths.Root, "artifacts", "music")).FullName;
            WavWriter.Write(Path.Combine(dir, "engine-block.wav"), stereo, 2, Rate, WavSampleFormat.Float32);
            LoudnessPlot.Write(Path.Combine(dir, "engine-block.png"), stereo, Rate, events);

            // The windows keep clear of the fades: the hand falls at 17 s, the combination at 21 s
            // and the claim at 40 s.
            double before = RmsDb(stereo, 8, 16), gap = RmsDb(stereo, 18.5, 20.8), combination = RmsDb(stereo, 24, 39), after = RmsDb(stereo, 44, 58);
            output.WriteLine($"default {before:F1} dB, faded {gap:F1} dB, combination {combination:F1} dB, back {after:F1} dB");
            Assert.InRange(before, -40, -3);
            // 30 dB down is roughly a thirty-second of the amplitude.
            Assert.True(gap < before - 30, $"the fade left {gap:F1} dB against {before:F1} dB");
            Assert.InRange(combination, -30, -3);
            Assert.InRange(after, -30, -3);
            Assert.InRange(stereo.Max(MathF.Abs), 0.05f, 1f);

            // A bar's slice starts while the previous one still sounds: the step between neighbouring samples there,
            // against the loudest step anywhere, shows whether the cut clicks.
            float maxStep = 0, barStep = 0;
            // Going two values at a time compares left samples with left samples.
            for (int i = 2; i < stereo.Length; i += 2) maxStep = MathF.Max(maxStep, MathF.Abs(stereo[i] - stereo[i - 2]));
            foreach (double t in bars)
            {
                int f = (int)(t * Rate);
                // Looks at about one millisecond either side of the bar start. The bounds keep
                // both indexes inside the buffer, and the result is reported, not asserted.
                for (int k = Math.Max(f - 48, 1); k < Math.Min(f + 48, stereo.Length / 2); k++)
                    barStep = MathF.Max(barStep, MathF.Abs(stereo[k * 2] - stereo[k * 2 - 2]));
            }
            output.WriteLine($"{bars.Count} bar starts; largest sample step at a bar start {barStep:F4}, anywhere {maxStep:F4}");
        }
        finally
        {
            // Both are global, so they are reset even when an assertion fails, or later tests
            // would inherit them.
            GameSceneSound.ReplacementMusic = null;
            AudioSettings.Mixer = previous;
        }
    }
}
