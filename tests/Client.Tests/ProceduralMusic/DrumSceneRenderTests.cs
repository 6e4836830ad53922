/*
 * Renders the whole drum scene offline and compares runs by hash, so one seed has to reproduce its
 * output bit for bit. Render builds, plays and disposes a world of its own on each call, which
 * keeps the runs apart; the second test looks at the generated sequences instead of the sound.
 */
using System.Security.Cryptography;
using Client.ProceduralMusic.Modules;

namespace Client.Tests.ProceduralMusic;

public sealed class DrumSceneRenderTests
{
    private static byte[] Render(int seed, double seconds, out float peak, out bool finite)
    {
        using var world = new MusicWorld();
        world.LoadDrums(seed);
        world.Seconds(seconds);
        // Max passes over NaN when other numbers are present, so the peak alone would not reveal
        // one; finite is worked out separately.
        peak = world.Output.Max(MathF.Abs);
        finite = world.Output.All(float.IsFinite);
        var bytes = new byte[world.Output.Count * 4];
        Buffer.BlockCopy(world.Output.ToArray(), 0, bytes, 0, bytes.Length);
        return SHA256.HashData(bytes);
    }

    [Fact]
    public void The_drums_play_three_sections_identically_for_one_seed_and_differently_for_another()
    {
        // Three 64-beat sections at 124 bpm last about 92.9 s, and two seconds are added.
        const double threeSections = 3 * 64 * 60.0 / 124.0 + 2;
        var first = Render(7, threeSections, out float peak, out bool finite);
        var again = Render(7, threeSections, out _, out _);
        var other = Render(8, threeSections, out _, out _);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.True(finite, "a NaN or infinity in the output");
        Assert.InRange(peak, 0.05f, 1f);
    }

    [Fact]
    public void Every_drum_module_generates_a_whole_section()
    {
        using var world = new MusicWorld(keep: false);
        var built = world.LoadDrums(3);
        world.Seconds(2);
        var modules = built.Modules.ToList();
        Assert.Equal(6, modules.Count);
        foreach (var m in modules)
        {
            Assert.True(m.init, m.Name);
            Assert.Equal(64, m.beatInstances!.Length);
        }
    }
}
