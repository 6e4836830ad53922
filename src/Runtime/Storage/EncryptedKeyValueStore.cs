using System.Security.Cryptography;
using Runtime.Logging;

namespace Runtime.Storage;

/// <summary>
/// A <see cref="KeyValueStore"/> whose file is encrypted with AES-GCM (tokens, guest id). The 32-byte key is random per
/// install and kept in "&lt;file&gt;.key" next to the store, readable by the owner only (0600). Values never appear in
/// logs. A key file of the wrong size is moved aside like a corrupt store and a new key made; a store file that does
/// not decrypt with the key is moved aside and the store starts empty.
/// </summary>
public sealed class EncryptedKeyValueStore : KeyValueStore
{
    private const int KeySize = 32;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public EncryptedKeyValueStore(string path)
        : base(path, new EncryptedStoreFormat(LoadOrCreateKey(System.IO.Path.GetFullPath(path) + ".key")))
    {
    }

    /// <summary>The key file next to the store.</summary>
    public string KeyPath => Path + ".key";

    protected override string LogName => "EncryptedKeyValueStore";

    protected override UnixFileMode? FileMode => OwnerOnly;

    private static byte[] LoadOrCreateKey(string keyPath)
    {
        if (File.Exists(keyPath))
        {
            try
            {
                var key = File.ReadAllBytes(keyPath);
                if (key.Length == KeySize)
                {
                    TightenMode(keyPath);
                    return key;
                }
                MoveKeyAside(keyPath, $"{key.Length} bytes instead of {KeySize}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                MoveKeyAside(keyPath, e.Message);
            }
        }
        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        AtomicFile.Write(keyPath, fresh, OwnerOnly);
        return fresh;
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
        var target = keyPath + ".corrupt";
        for (var n = 1; File.Exists(target); n++) target = $"{keyPath}.corrupt.{n}";
        File.Move(keyPath, target);
        Log.Warning($"[EncryptedKeyValueStore] Key file '{keyPath}' is unusable ({reason}); moved aside to '{target}', making a new key");
    }
}
