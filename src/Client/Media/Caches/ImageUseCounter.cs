using Runtime.Core;

namespace Client.Media.Caches;

/// <summary>
/// Live users per picture url for the whole run: the memory cache never evicts, and the disk trim never deletes, the
/// picture of a url in use. Counting runs on the main loop; the trim reads from a pool thread, so every operation
/// holds the one lock.
/// </summary>
public static class ImageUseCounter
{
    // Tests put this state back through the one registry of static resets.
    static ImageUseCounter() => StaticResets.Register(nameof(ImageUseCounter), ResetStatics);

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> _usageCount = new(StringComparer.Ordinal);

    public static void Count(string url)
    {
        lock (Gate)
        {
            _usageCount.TryGetValue(url, out var n);
            _usageCount[url] = n + 1;
        }
    }

    /// <summary>Releases one use; a url without an entry is left alone, so a release never creates one.</summary>
    public static void UnCount(string url)
    {
        lock (Gate)
        {
            if (!_usageCount.TryGetValue(url, out var n)) return;
            if (n - 1 <= 0) _usageCount.Remove(url);
            else _usageCount[url] = n - 1;
        }
    }

    public static bool IsUrlInUse(string url)
    {
        lock (Gate) return _usageCount.TryGetValue(url, out var n) && n > 0;
    }

    public static int GetUsageCount(string url)
    {
        lock (Gate) return _usageCount.GetValueOrDefault(url);
    }

    /// <summary>A copy of every entry, made under the lock.</summary>
    public static Dictionary<string, int> GetAllUsageCounts()
    {
        lock (Gate) return new Dictionary<string, int>(_usageCount, StringComparer.Ordinal);
    }

    /// <summary>Forgets every count (tests only: the run's counts are never cleared).</summary>
    private static void ResetStatics()
    {
        lock (Gate) _usageCount.Clear();
    }
}
