using System.Collections.Concurrent;
using Runtime.Audio;
using Runtime.Logging;

namespace Client.Sound.Synthesis;

/// <summary>
/// Where the sound parts load clips by path. A packaged file ("resources/" + path + ".wav" or ".ogg") wins;
/// otherwise our synthesiser renders the catalogued sound. Short sounds are rendered once and kept for the life of
/// the process. The music loops (seconds of audio each, dozens of them) are rendered only when first needed, by
/// <see cref="AudioClip.PrepareAsync"/> or a source playing them, and at most <see cref="LoopsKept"/> of them stay
/// in memory: the one used longest ago is released and rendered again, the same, if it is wanted later. What is
/// rendered is kept as 16-bit samples (half the memory of float, with noise far below anything the mix can show).
/// Rendering is deterministic and may run on the thread pool (<see cref="Prewarm"/>).
/// </summary>
internal static class SoundBank
{
    /// <summary>Music loops kept in memory at once (a loop of 16 bars is 3.7 MB): the one playing, the ones that may
    /// follow it (two intros at a sequence's end) and the combination music's.</summary>
    public const int LoopsKept = 5;

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Clips = new(StringComparer.Ordinal);
    private static readonly Lock LoopsLock = new();
    private static readonly List<AudioClip> LoopsInMemory = [];

    /// <summary>The clip at <paramref name="path"/>, or null when neither a file nor the catalogue has it. A music
    /// loop comes back with its length known and its samples still to be made.</summary>
    public static AudioClip? Load(string path) => Entry(path).Value;

    /// <summary>Brings the given paths' samples into memory on the thread pool; returns at once.</summary>
    public static Task Prewarm(IEnumerable<string> paths)
    {
        var tasks = paths.Select(p => Task.Run(() => Entry(p).Value is { } clip ? clip.PrepareAsync() : Task.FromResult(false))).ToArray();
        return Task.WhenAll(tasks);
    }

    /// <summary>
    /// Renders the given paths' clips in order on <paramref name="threads"/> threads of their own, the paths dealt
    /// among them in turn, so a start that has other work for the cores leaves them that work; returns at once. A
    /// caller that loads a path meanwhile waits for its render instead of rendering it again.
    /// </summary>
    public static Task RenderOnThreads(IReadOnlyList<string> paths, int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var workers = Enumerable.Range(0, Math.Min(threads, Math.Max(1, paths.Count))).Select(first => Task.Factory.StartNew(() =>
        {
            for (var i = first; i < paths.Count; i += threads)
                if (Load(paths[i]) is { LoadState: not AudioClipLoadState.Loaded } deferred) deferred.LoadAudioData();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
        return Task.WhenAll(workers);
    }

    /// <summary>Whether the clip's samples are in memory already.</summary>
    public static bool IsReady(string path)
        => Clips.TryGetValue(path, out var lazy) && lazy.IsValueCreated && lazy.Value is not { LoadState: not AudioClipLoadState.Loaded };

    /// <summary>The music loops whose samples are in memory now.</summary>
    public static int LoopsLoaded
    {
        get
        {
            lock (LoopsLock) return LoopsInMemory.Count(c => c.LoadState == AudioClipLoadState.Loaded);
        }
    }

    /// <summary>What the clips hold in memory now: the short sounds, and the music loops (a count of bytes each).</summary>
    public static (int Sounds, long SoundBytes, int Loops, long LoopBytes) Footprint()
    {
        int sounds = 0, loops = 0;
        long soundBytes = 0, loopBytes = 0;
        foreach (var (path, lazy) in Clips)
        {
            if (!lazy.IsValueCreated || lazy.Value is not { } clip || clip.SampleBytes == 0) continue;
            if (SoundCatalog.LoopOf(path) is not null)
            {
                loops++;
                loopBytes += clip.SampleBytes;
            }
            else
            {
                sounds++;
                soundBytes += clip.SampleBytes;
            }
        }
        return (sounds, soundBytes, loops, loopBytes);
    }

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
        string name = path[(path.LastIndexOf('/') + 1)..];
        if (SoundCatalog.LoopOf(path) is { } loop && rate == Instruments.Rate)
        {
            var deferred = AudioClip.Deferred(name, LoopComposer.FramesOf(loop), 1, rate, samples =>
            {
                LoopComposer.Render(loop, samples);
                Log.Verbose("SoundBank", $"[SoundBank] Rendered '{path}' ({samples.Length / (double)rate:F2}s)");
            }, AudioClipStorage.Pcm16);
            deferred.Loaded = Keep;
            return deferred;
        }
        var samples = SoundCatalog.Render(path);
        if (samples is null) return null;
        var clip = AudioClip.FromOwnedSamples(name, samples, 1, Instruments.Rate, rate, AudioClipStorage.Pcm16);
        Log.Verbose("SoundBank", $"[SoundBank] Rendered '{path}' ({clip.Length:F2}s)");
        return clip;
    }

    // A loop just came into memory: it counts as used now, and the loops used longest ago beyond the bound are
    // released. A voice playing a released loop keeps its own samples until it stops.
    private static void Keep(AudioClip clip)
    {
        lock (LoopsLock)
        {
            LoopsInMemory.Remove(clip);
            LoopsInMemory.Add(clip);
            while (LoopsInMemory.Count(c => c.LoadState == AudioClipLoadState.Loaded) > LoopsKept)
            {
                var oldest = LoopsInMemory.Where(c => c != clip && c.LoadState == AudioClipLoadState.Loaded).MinBy(c => c.LastUsed);
                if (oldest is null) break;
                oldest.UnloadAudioData();
                LoopsInMemory.Remove(oldest);
            }
            LoopsInMemory.RemoveAll(c => c.LoadState != AudioClipLoadState.Loaded && c != clip);
        }
    }
}
