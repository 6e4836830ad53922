using System.Collections.Concurrent;
using Runtime.Audio;
using Runtime.Logging;

namespace Client.Sound.Synthesis;

/// <summary>
/// Where the sound parts load clips by path. A packaged file ("resources/" + path + ".wav" or ".ogg") wins;
/// otherwise our synthesiser renders the catalogued sound once and keeps it for the life of the process, so a scene
/// loaded again finds its loops ready. Rendering is deterministic and may run on the thread pool
/// (<see cref="Prewarm"/>); <see cref="Load"/> from the main thread waits for a render in flight.
/// </summary>
internal static class SoundBank
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);

    /// <summary>The clip at <paramref name="path"/>, or null when neither a file nor the catalogue has it.</summary>
    public static AudioClip? Load(string path) => Entry(path).Value;

    /// <summary>Starts rendering the given paths on the thread pool; returns at once.</summary>
    public static Task Prewarm(IEnumerable<string> paths)
    {
        var tasks = paths.Select(p => Task.Run(() => Entry(p).Value)).ToArray();
        return Task.WhenAll(tasks);
    }

    /// <summary>Whether the clip is rendered (or loaded) already.</summary>
    public static bool IsReady(string path) => Clips.TryGetValue(path, out var lazy) && lazy.IsValueCreated;

    private static Lazy<AudioClip?> Entry(string path)
        => Clips.GetOrAdd(path, p => new Lazy<AudioClip?>(() => Make(p), LazyThreadSafetyMode.ExecutionAndPublication));

    private static AudioClip? Make(string path)
    {
        int rate = AudioSettings.OutputSampleRate;
        foreach (var ext in (string[])[".wav", ".ogg"])
        {
            if (Runtime.Resources.Resources.Exists(path + ext))
                return AudioClip.LoadResource(path + ext, rate);
        }
        var samples = SoundCatalog.Render(path);
        if (samples is null) return null;
        string name = path[(path.LastIndexOf('/') + 1)..];
        var clip = AudioClip.FromOwnedSamples(name, samples, 1, Instruments.Rate, rate);
        Log.Verbose("SoundBank", $"[SoundBank] Rendered '{path}' ({clip.Length:F2}s)");
        return clip;
    }
}
