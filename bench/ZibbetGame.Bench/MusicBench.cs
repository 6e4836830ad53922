using System.Diagnostics;
using Client.ProceduralMusic.Scenes;
using Runtime.Audio;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// The procedural drum music's cost on one thread: the drum scene (clock, harmony, six drum modules, two of them synth
/// voices) run in lockstep, the frames' generation and scheduling included, as a multiple of real time; then the audio
/// callbacks alone per 10 ms block (480 frames), median and p99 as a share of the block. With --full the generative
/// scene (arranger, effects hub, post-processor, note sources, a dozen modules) instead, and the main-thread cost of one
/// regeneration of every module.
/// </summary>
public static class MusicBench
{
    private static double MainThreadSeconds;

    private static string Scene = "music/scenes/drums.json";

    public static int Run(int sections, bool full = false)
    {
        if (full) Scene = "music/scenes/generative.json";
        double sectionSeconds = 64 * 60.0 / 124.0;
        var (frames, wall) = RealTime(sections, sectionSeconds);
        double music = frames / 60.0;
        Console.WriteLine($"music: {(full ? "the generative scene" : "the drum scene")} in lockstep, {sections} sections ({music:F1} s of music at 60 frames per second, generation and scheduling included)");
        Console.WriteLine($"  {wall:F2} s on one thread: {music / wall:F0}× real time (frames {MainThreadSeconds:F2} s, audio {wall - MainThreadSeconds:F2} s)");

        var stats = Blocks((int)(sections * sectionSeconds * 100));
        const double blockMs = 10.0;
        Console.WriteLine($"  audio callbacks per 10 ms block ({stats.Count} blocks): median {stats.Median:F3} ms ({stats.Median / blockMs:P1}), p99 {stats.Percentile(0.99):F3} ms ({stats.Percentile(0.99) / blockMs:P1}), max {stats.Max:F3} ms");
        if (full)
        {
            var regen = Regenerations(200);
            Console.WriteLine($"  a regeneration of every module on the main thread ({regen.Count} runs): median {regen.Median:F3} ms, p99 {regen.Percentile(0.99):F3} ms, max {regen.Max:F3} ms");
        }
        return 0;
    }

    // The arranger's composition, the note sources, the harmony when asked, and every module's new sequence, as the
    // section end and the frame after it run them.
    private static SampleStats Regenerations(int runs)
    {
        var mixer = new AudioMixer();
        AudioSettings.Mixer = mixer;
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        var driver = new LockstepAudioDriver(mixer);
        var built = MusicSceneLoader.LoadResource(Scene, SceneManager.ActiveScene, mixer, seed: 1);
        driver.Run(loop, 600);
        var modules = built.Modules.ToList();
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            built.Clock!.RegenDevices(false);
            foreach (var m in modules)
            {
                m.InitSeed(-1);
                m.GenerateInit();
                m.init = true;
            }
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            driver.Run(loop, 2);
        }
        return new SampleStats(times);
    }

    private static (int Frames, double Seconds) RealTime(int sections, double sectionSeconds)
    {
        var mixer = new AudioMixer();
        AudioSettings.Mixer = mixer;
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60.0));
        var driver = new LockstepAudioDriver(mixer);
        MusicSceneLoader.LoadResource(Scene, SceneManager.ActiveScene, mixer, seed: 1);
        driver.Run(loop, 3600);
        int frames = (int)(sections * sectionSeconds * 60);
        var watch = Stopwatch.StartNew();
        double main = 0;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            loop.RunFrame();
            main += Stopwatch.GetElapsedTime(start).TotalSeconds;
            driver.RenderFrame();
        }
        MainThreadSeconds = main;
        return (frames, watch.Elapsed.TotalSeconds);
    }

    private static SampleStats Blocks(int blocks)
    {
        var mixer = new AudioMixer();
        AudioSettings.Mixer = mixer;
        using var loop = new GameLoop(new ManualFrameClock(0.01));
        var driver = new LockstepAudioDriver(mixer, 480);
        MusicSceneLoader.LoadResource(Scene, SceneManager.ActiveScene, mixer, seed: 1);
        driver.Run(loop, 200);
        var times = new double[blocks];
        for (int i = 0; i < blocks; i++)
        {
            loop.RunFrame();
            long start = Stopwatch.GetTimestamp();
            driver.RenderFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return new SampleStats(times);
    }
}
