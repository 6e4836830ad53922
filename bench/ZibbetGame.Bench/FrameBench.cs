/*
 * Builds a fixed scene of spinning objects and times whole frames of the game loop over it. Run
 * attaches a windowed or headless host, calls BuildScene, runs the warm-up frames unrecorded, then
 * stores one elapsed time per frame and prints the median and p95. The scene must be built after
 * the host is attached and before the warm-up, so that the samples cover a scene that has already
 * run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// Frame cost of the runtime with 1,000 objects carrying an updating component, 200 of them drawn meshes,
/// one camera and two lights. Headless measures the runtime's own per-frame work; windowed adds drawing
/// (unpaced, so the figure is the real cost of a frame, not the 60 fps wait).
/// </summary>
public static class FrameBench
{
    public const int ObjectCount = 1000;
    /// <summary>
    /// Also the number of cells in one layer of the grid (20 columns by 10 rows); BuildScene
    /// divides by it to get the layer height, so the grid's numbers must change along with it.
    /// </summary>
    public const int DrawnCount = 200;

    /// <summary>Turns multisampling off (to see what it costs on software GL).</summary>
    public static bool NoMsaa { get; set; }

    public static int Run(bool windowed, int frames, int warmup)
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        // A null host means there is nothing to run on, and its own exit code is returned before
        // any scene is built.
        if (BenchWindow.Attach(loop, windowed, antialiasing: !NoMsaa) is not { } host) return BenchWindow.NoDisplay;
        using (host)
        {
            BuildScene();
            for (var i = 0; i < warmup; i++) loop.RunFrame();
            var samples = new double[frames];
            var sw = new Stopwatch();
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                loop.RunFrame();
                samples[i] = sw.Elapsed.TotalMilliseconds;
            }
            var stats = new SampleStats(samples);
            var median = stats.Median;
            var p95 = stats.Percentile(0.95);
            // The draw call count belongs to the last frame alone, while the times cover all
            // samples.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[Bench] frame {(windowed ? "windowed" : "headless")}: {ObjectCount} objects, {DrawnCount} meshes, {frames} frames: median {median:0.000} ms, p95 {p95:0.000} ms, draw calls {Renderer.LastFrameDrawCalls}"));
        }
        return 0;
    }

    private static void BuildScene()
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 14f, 16f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var sun = new SceneObject("Sun");
        sun.Transform.LookAt(new Vector3(0.3f, -1f, -0.4f));
        sun.AddComponent<Light>();
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0f, 3f, 0f);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Range = 12f;
        });

        // One mesh and three materials are shared by all drawn objects; none is created per
        // object.
        var mesh = MeshPrimitives.RoundedCard(0.63f, 0.88f, 0.02f, 0.05f, 6);
        Material[] materials = [new() { Color = Color.FromHex("#EFE9DB") }, new() { Color = Color.FromHex("#8E2B3A") }, new() { Color = Color.FromHex("#3C6FB5") }];
        var root = new SceneObject("Objects");
        for (var i = 0; i < ObjectCount; i++)
        {
            var obj = new SceneObject($"Object{i}", root);
            var column = i % 20;
            var row = i / 20 % 10;
            // Fills layers of 20 by 10 cells centred on the origin, each 0.1 above the last.
            // Object 437 has column 17, row 21 % 10 = 1 and layer 2, which puts it at (6.0, 0.2,
            // -3.5).
            obj.Transform.LocalPosition = new Vector3((column - 9.5f) * 0.8f, 0.1f * (i / DrawnCount), (row - 4.5f) * 1.0f);
            // Seven speeds from 0.2 to 0.8, repeating every seven objects.
            obj.AddComponent<Spinner>(s => s.Speed = 0.2f + i % 7 * 0.1f);
            // The first 200 objects are exactly the bottom layer; those above it carry only the
            // updating component.
            if (i < DrawnCount)
            {
                var material = materials[i % materials.Length];
                obj.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                });
            }
        }
    }
}
