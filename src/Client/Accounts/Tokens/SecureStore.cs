using Runtime.Resources;
using Runtime.Storage;

namespace Client.Accounts.Tokens;

/// <summary>
/// The encrypted preference store of the account (token pair, last social pair, guest id): "secure_prefs.json" in the
/// persistent data folder, opened on first use and kept for the run. Tests put a store of their own in its place.
/// </summary>
public static class SecureStore
{
    public const string FileName = "secure_prefs.json";

    private static KeyValueStore? _store;

    public static KeyValueStore Store => _store ??= new EncryptedKeyValueStore(Path.Combine(AppPaths.DataFolder, FileName));

    /// <summary>Uses the given store from now on (none: open the default one again on next use).</summary>
    public static void Use(KeyValueStore? store) => _store = store;
}
