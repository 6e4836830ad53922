using System.Security.Cryptography;

namespace LocalEngine.ObjectStore;

/// <summary>
/// Storage keys. Uploaded media are keyed by the lower-case hex SHA-1 of their bytes; any stored key is a
/// plain file name (letters, digits, '.', '_', '-', no leading dot, no ".."), so no key can leave its folder.
/// </summary>
public static class ObjectKey
{
    public const int MaxLength = 128;

    public static bool IsSafe(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxLength || key[0] == '.' || key.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (var c in key)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>40 lower-case hexadecimal digits.</summary>
    public static bool IsSha1Key(string? key)
    {
        if (key is null || key.Length != 40) return false;
        foreach (var c in key)
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public static string Sha1Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA1.HashData(bytes));
}
