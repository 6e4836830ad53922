using System.Globalization;
using System.Reflection;
using System.Runtime;
using Runtime.Logging;

namespace Client.Session.Boot;

/// <summary>
/// The methods a start compiles, recorded in the data folder by the runtime's start profile: the next start of the same
/// build compiles them on a background thread from its first moment, ahead of the main thread, the generic instances
/// the bootstrap and the home screen need included, which <see cref="CodeWarmup"/> cannot reach. A start that replays
/// a profile needs no warm-up, and records only what it used. A profile of another build is deleted: its methods
/// would not be found.
/// </summary>
internal static class StartProfile
{
    private const string Prefix = "start-";
    private const string Extension = ".jitprofile";

    /// <summary>The profile's file name for this build: the game's own modules' version ids, which change with every build.</summary>
    internal static string FileName { get; } = Prefix + BuildId(typeof(StartProfile).Assembly, typeof(Runtime.Core.GameLoop).Assembly,
        typeof(LocalEngine.Host.EmbeddedEngine).Assembly) + Extension;

    /// <summary>
    /// Starts recording this start into <paramref name="folder"/> (the profile is written when the process ends) and,
    /// when the folder holds this build's profile, compiling its methods on a background thread; true when it does.
    /// Once per process, as early in the start as the folder is the run's own (after the instance lock).
    /// </summary>
    public static bool Begin(string folder)
    {
        var replays = Prepare(folder);
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        Log.Info(replays ? "[StartProfile] Compiling what the last start compiled, ahead of it" : "[StartProfile] Recording what this start compiles");
        return replays;
    }

    /// <summary>Deletes the other builds' profiles in <paramref name="folder"/>; true when this build's is there.</summary>
    internal static bool Prepare(string folder)
    {
        foreach (var stale in Directory.EnumerateFiles(folder, Prefix + "*" + Extension).Where(p => Path.GetFileName(p) != FileName).ToList())
        {
            try
            {
                File.Delete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[StartProfile] An earlier build's profile '{Path.GetFileName(stale)}' could not be deleted: {e.Message}");
            }
        }
        return File.Exists(Path.Combine(folder, FileName));
    }

    private static string BuildId(params Assembly[] assemblies)
    {
        // Version ids are random per build, so their bytes folded together stay unique to the build.
        var id = new byte[16];
        foreach (var assembly in assemblies)
        {
            var bytes = assembly.ManifestModule.ModuleVersionId.ToByteArray();
            for (var i = 0; i < id.Length; i++) id[i] ^= bytes[i];
        }
        return Convert.ToHexString(id, 0, 8).ToLower(CultureInfo.InvariantCulture);
    }
}
