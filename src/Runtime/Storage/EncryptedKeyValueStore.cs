using System.Security.Cryptography;
using Runtime.Logging;

namespace Runtime.Storage;

/// <summary>
/// A <see cref="KeyValueStore"/> whose file is encrypted with AES-GCM (tokens, guest id). The 32-byte key is random per
/// install and kept in "&lt;file&gt;.key" next to the store, readable by the owner only (0600). Values never appear in
/// logs. A key file that cannot be used (wrong size, unreadable, a directory in its place) is moved aside like a corrupt
/// store and a new key made; a store file that does not decrypt is moved aside and the store falls back to its previous
/// copy ("&lt;file&gt;.bak", rewritten on every flush), or starts empty when that does not decrypt either. When no key can
/// be kept at all, the store runs empty in memory and writes nothing.
/// </summary>
public sealed class EncryptedKeyValueStore : KeyValueStore
{
    private const int KeySize = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public EncryptedKeyValueStore(string path)
        : this(path, LoadOrCreateKey(System.IO.Path.GetFullPath(path) + ".key"))
    {
    }

    private EncryptedKeyValueStore(string path, (byte[] Key, string? Unusable) key)
        : base(path, new EncryptedStoreFormat(key.Key), keepsPreviousCopy: true, key.Unusable)
    {
    }

    /// <summary>The key file next to the store.</summary>
    public string KeyPath => Path + ".key";

    protected override string LogName => "EncryptedKeyValueStore";

    protected override UnixFileMode? FileMode => OwnerOnly;

    private static (byte[] Key, string? Unusable) LoadOrCreateKey(string keyPath)
    {
        try
        {
            if (Directory.Exists(keyPath))
            {
                MoveKeyAside(keyPath, "a directory stands in its place");
            }
            else if (File.Exists(keyPath))
            {
                var key = ReadKey(keyPath, out var problem);
                if (key != null) return (key, null);
                MoveKeyAside(keyPath, problem);
            }
            var fresh = RandomNumberGenerator.GetBytes(KeySize);
            AtomicFile.Write(keyPath, fresh, OwnerOnly);
            return (fresh, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Data written with a key that is not kept could never be read back, so the store will not write.
            return (RandomNumberGenerator.GetBytes(KeySize), $"its key file '{keyPath}' cannot be kept: {e.Message}");
        }
    }

    private static byte[]? ReadKey(string keyPath, out string problem)
    {
        try
        {
            var key = File.ReadAllBytes(keyPath);
            if (key.Length == KeySize)
            {
                TightenMode(keyPath);
                problem = "";
                return key;
            }
            problem = $"{key.Length} bytes instead of {KeySize}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }

    private static void TightenMode(string keyPath)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(keyPath);
        if (mode == OwnerOnly) return;
        File.SetUnixFileMode(keyPath, OwnerOnly);
        Log.Warning($"[EncryptedKeyValueStore] Key file '{keyPath}' was readable by others; restricted it to its owner");
    }

    private static void MoveKeyAside(string keyPath, string reason)
    {
        var target = AsideFile.Move(keyPath);
        Log.Warning($"[EncryptedKeyValueStore] Key file '{keyPath}' is unusable ({reason}); moved aside to '{target}', making a new key");
    }
}
