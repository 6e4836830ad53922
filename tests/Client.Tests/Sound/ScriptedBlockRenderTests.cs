/*
 * Builds the game scene's sound, plays a timed script of cues and events against it for 60 s, and
 * checks the level of the result. The script is first collected by game frame; the loop then runs
 * the actions due, advances the game by one frame and renders that frame's 800 audio frames into
 * one stereo buffer. The buffer is written out as WAV and plot before the assertions, so a failing
 * run still leaves something to listen to. The mixer and MusicState are static, so they are set up
 * before the scene is built and put back at the end.
 */
using Client.Backend.Records;
using Client.Session.Hubs;
using Client.Sound.Controller;
using Client.Sound.Effects;
using Client.Sound.Music;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Client.Tests.Sound;

/// <summary>
/// A minute of the game scene's sound, rendered offline at 800 audio frames per 60 fps game frame over a scripted
/// block (deal, hover, preview, play, scoring, claim) with the music, the cues and the ambience, into
/// artifacts/sound-block/ as a WAV and a loudness plot, for listening and looking.
/// </summary>
public sealed class ScriptedBlockRenderTests
{
    [Fact]
    public void A_scripted_block_renders_a_minute_of_music_cues_and_ambience_without_clipping()
    {
        var previous = AudioSettings.Mixer;
        var mixer = new AudioMixer();
        // Must come before the scene is built, so that its sources play through the mixer that is
        // rendered here.
        AudioSettings.Mixer = mixer;
        DefaultMusicNS.MusicState.Reset();
        var renderer = new OfflineAudioRenderer(mixer);
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        try
        {
            GameSceneSound.Build(SceneManager.ActiveScene, null);
            var sfx = SFXPlayer.Instance!;
            var combination = SceneObject.FindObjectOfType<CombinationMusicNS>()!;
            var events = new List<(double, string, uint)>();
            // Keyed by game frame, so entries may be added out of time order, as the one at 21.2 s
            // is.
            var script = new SortedDictionary<int, List<(string Label, uint Rgb, Action Act)>>();
            void At(double s, string label, uint rgb, Action act)
            {
                // Rounds to the nearest game frame: 6.12 s is 367.2 and becomes 367. Actions that
                // share a frame run in the order they were added.
                int frame = (int)Math.Round(s * 60);
                if (!script.TryGetValue(frame, out var list)) script[frame] = list = [];
                list.Add((label, rgb, act));
            }
            for (int i = 0; i < 5; i++) At(6 + i * 0.12, i == 0 ? "deal" : "", 0x4090FF, sfx.PlayCardDrawSFX);
            At(10, "hover", 0x40FF90, sfx.PlayButtonHoverSFX);
            At(10.6, "", 0x40FF90, sfx.PlayDeckHoverSFX);
            At(11.4, "", 0x40FF90, sfx.PlayDeckUnhoverSFX);
            // The preview comes four seconds before the hand is played, so the loop is already
            // running silently when the play fades it in.
            At(13, "preview FullHouse", 0xFF60FF, () => combination.OnCombinationPreview(Combination.FullHouse));
            At(17, "play", 0xFF4040, () => GameEvents.RaiseHandPlayed([]));
            At(19, "scoring", 0xFFA040, GameEvents.RaiseHandAnimationStarted);
            for (int i = 0; i < 5; i++) At(19.3 + i * 0.4, "", 0xFFA040, () => sfx.PlayCardCountSound(-1));
            for (int i = 0; i < 3; i++) At(21.5 + i * 0.5, "", 0xFFA040, () => sfx.PlayZibbetCountSound(-1));
            At(21.2, "", 0xFFA040, () => GameEvents.RaiseBlockFinalized(new CalculatedBlock { combination = Combination.FullHouse }));
            At(23.5, "", 0xFFA040, SoundsEvents.RaiseScoreAnimated);
            At(24, "", 0xFFA040, GameEvents.RaiseHandAnimationFinished);
            At(26, "win", 0xFFFF40, sfx.PlayWinSFX);
            At(27, "", 0xFFFF40, SoundsEvents.RaiseReceiptGet);
            At(36, "claim", 0x40FFFF, UIEvents.RaiseClaimRewardClicked);
            At(36.3, "", 0x40FFFF, SoundsEvents.RaiseReceiptDrop);

            const int seconds = 60;
            // Interleaved stereo, 60 * 48,000 * 2 = 5,760,000 samples; a game frame fills 1,600 of
            // them.
            var output = new float[seconds * 48000 * 2];
            var block = new float[800 * 2];
            for (int frame = 0; frame < seconds * 60; frame++)
            {
                if (script.TryGetValue(frame, out var acts))
                    foreach (var (label, rgb, act) in acts)
                    {
                        // Runs before the game frame and its rendering, so a cue can sound in the
                        // same frame's audio.
                        act();
                        // An empty label still plays its action but leaves no mark on the plot,
                        // which keeps repeated cues from crowding it.
                        if (label.Length > 0) events.Add((frame / 60.0, label, rgb));
                    }
                loop.RunFrame();
                renderer.Render(block);
                block.CopyTo(output.AsSpan(frame * 1600));
            }

            var folder = Smoke.RepoPaths.FreshArtifacts("sound-block");
            WavWriter.Write(Path.Combine(folder, "scripted-block.wav"), output, 2, 48000, WavSampleFormat.Pcm16);
            LoudnessPlot.Write(Path.Combine(folder, "scripted-block-loudness.png"), output, 48000, events);

            float peak = output.Max(MathF.Abs);
            // The lower bound catches a silent render, the upper one a mix that reaches full
            // scale.
            Assert.InRange(peak, 0.05f, 0.999f);
            // The music is on after its intro fade, and the claim brings it back after the combination music.
            Assert.True(Rms(output, 4, 5) > 0.01, "music after the intro fade");
            Assert.True(Rms(output, 40, 45) > 0.01, "music after the claim");
        }
        finally
        {
            // Inactive objects are included, and Distinct keeps an object with several components
            // from being destroyed more than once.
            foreach (var o in SceneObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.SceneObject).Distinct()) SceneObject.Destroy(o);
            // One more frame runs after the destruction while this test's mixer is still set; the
            // loop itself is disposed only after this block.
            loop.RunFrame();
            AudioSettings.Mixer = previous;
            DefaultMusicNS.MusicState.Reset();
        }
    }

    private static double Rms(float[] stereo, double from, double to)
    {
        // Doubling after the cast keeps the index even, so a range begins on a left sample: 4 s
        // gives 384,000. The range must not be empty, or the division gives NaN.
        int a = (int)(from * 48000) * 2, b = (int)(to * 48000) * 2;
        double sum = 0;
        for (int i = a; i < b; i++) sum += stereo[i] * stereo[i];
        return Math.Sqrt(sum / (b - a));
    }
}
