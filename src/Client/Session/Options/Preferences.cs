using Runtime.Resources;
using Runtime.Storage;

namespace Client.Session.Options;

/// <summary>
/// The plain key-value preference store of the app (settings, locale, journal): "preferences.json" in the
/// persistent data folder, opened on first use. Tests put a store of their own in its place.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    private static KeyValueStore? _store;

    public static KeyValueStore Store => _store ??= new KeyValueStore(Path.Combine(AppPaths.DataFolder, FileName));

    /// <summary>Uses the given store from now on (none: open the default one again on next use).</summary>
    public static void Use(KeyValueStore? store) => _store = store;
}
