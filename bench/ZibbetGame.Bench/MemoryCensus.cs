using System.Globalization;

namespace Bench;

/// <summary>
/// Where the resident memory is, from <c>/proc/self/smaps</c>: the managed heap's committed bytes, the rest of the
/// anonymous memory (native heap: software GL's textures and buffers, the runtime's own), and file mappings by
/// library, with what the sounds, the pictures on the GPU and the glyph atlases hold. Linux only; elsewhere it is empty.
/// </summary>
internal static class MemoryCensus
{
    public static string Describe(int topFiles = 6, int topPictures = 5)
    {
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return "";
        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        string name = "";
        foreach (var line in File.ReadLines(smaps))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length >= 6 ? parts[5].Trim() : "[anon]";
                if (name.StartsWith("[anon", StringComparison.Ordinal) || name == "[heap]") name = "[anon]";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            byName[name] = byName.GetValueOrDefault(name) + kb;
        }
        var info = GC.GetGCMemoryInfo();
        var anon = byName.GetValueOrDefault("[anon]") / 1024.0;
        var managed = info.TotalCommittedBytes / 1048576.0;
        var files = byName.Where(p => p.Key != "[anon]").OrderByDescending(p => p.Value).ToList();
        var top = string.Join(", ", files.Take(topFiles).Select(p => string.Format(CultureInfo.InvariantCulture, "{0} {1:0} MB", Path.GetFileName(p.Key), p.Value / 1024.0)));
        var sound = Client.Sound.Synthesis.SoundBank.Footprint();
        var pictures = Runtime.Rendering.Texture.OnGpu().ToList();
        var atlases = Runtime.Text.FontLibrary.Names.Select(Runtime.Text.FontLibrary.Get).Distinct().SelectMany(f => f.Atlases()).ToList();
        // Glyph atlases hold one byte a texel; the base atlases (the first of each font) carry their mipmaps.
        var atlasBytes = atlases.Sum(a => (long)a.Width * a.Height);
        var largeObjects = info.GenerationInfo[3].SizeAfterBytes / 1048576.0;
        // The pictures by size, the largest groups first: "2080x896 x1 7.1 MB (playing-card-atlas.png)".
        var largest = string.Join(", ", pictures.GroupBy(p => (p.Width, p.Height)).OrderByDescending(g => (long)g.Key.Width * g.Key.Height * g.Count()).Take(topPictures)
            .Select(g => string.Format(CultureInfo.InvariantCulture, "{0}x{1} x{2} {3:0.0} MB ({4})", g.Key.Width, g.Key.Height, g.Count(),
                (long)g.Key.Width * g.Key.Height * 4 * g.Count() / 1048576.0, PictureName(g.First().Name))));
        return string.Format(CultureInfo.InvariantCulture,
            "sounds {7} clips {8:0.0} MB, music loops {9} in memory {10:0.0} MB; pictures on the GPU {11} ({12:0.0} MB; {16}), glyph atlases {13} ({14:0.0} MB before mipmaps); large objects {15:0.0} MB of the managed heap; anonymous {0:0} MB (managed heap committed {1:0} MB, native {2:0} MB); file mappings {3:0} MB ({4}); {5} full collections, {6:0} ms of GC pauses in all",
            anon, managed, anon - managed, files.Sum(p => p.Value) / 1024.0, top, GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds,
            sound.Sounds, sound.SoundBytes / 1048576.0, sound.Loops, sound.LoopBytes / 1048576.0,
            pictures.Count, pictures.Sum(p => (long)p.Width * p.Height * 4) / 1048576.0, atlases.Count, atlasBytes / 1048576.0, largeObjects, largest);
    }

    // A packaged picture by its file name, a downloaded one by its address's last segment.
    private static string PictureName(string name) => name.Contains('/') ? name[(name.LastIndexOf('/') + 1)..] : name;
}
