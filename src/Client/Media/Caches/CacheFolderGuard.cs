namespace Client.Media.Caches;

/// <summary>Refuses recursive deletes of folders that are not ours to delete, whatever the environment names.</summary>
internal static class CacheFolderGuard
{
    /// <summary>False for a filesystem root, the home folder, the system temporary root (and their parents).</summary>
    public static bool IsDeletable(string folder, out string reason)
    {
        var full = Trim(Path.GetFullPath(folder));
        reason = "";
        if (Trim(Path.GetPathRoot(full) ?? "/") == full) reason = "a filesystem root";
        else if (IsSameOrParent(full, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))) reason = "the home folder";
        else if (IsSameOrParent(full, Path.GetTempPath())) reason = "the system temporary folder";
        return reason.Length == 0;
    }

    private static bool IsSameOrParent(string candidate, string protectedFolder)
    {
        if (string.IsNullOrEmpty(protectedFolder)) return false;
        var p = Trim(Path.GetFullPath(protectedFolder));
        return p == candidate || p.StartsWith(candidate + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string Trim(string path) => path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar) : path;
}
