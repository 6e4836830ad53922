using System.Security.Cryptography;
using System.Text;

namespace LocalEngine.Game;

/// <summary>
/// Deterministic random stream keyed by the game's seed and the place of the draw (height, attempt,
/// stream name, counter). Never reads the clock, so journal replays and block replays draw the same.
/// </summary>
public sealed class GameRng
{
    private ulong _state;

    public GameRng(string seed, params object[] parts)
    {
        var key = new StringBuilder(seed);
        foreach (var part in parts) key.Append('|').Append(part);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString()));
        _state = BitConverter.ToUInt64(hash, 0);
    }

    /// <summary>SplitMix64 step.</summary>
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform integer in [0, bound).</summary>
    public int Next(int bound) => bound <= 1 ? 0 : (int)(NextULong() % (ulong)bound);

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>40 lower-case hex digits derived from the seed and the identity parts (stable per game).</summary>
    public static string UniqueId(string seed, params object[] parts)
    {
        var key = new StringBuilder(seed).Append("|id");
        foreach (var part in parts) key.Append('|').Append(part);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(key.ToString())));
    }
}
