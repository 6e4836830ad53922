/*
 * Keeps a per-user desktop entry in step with the current launch command. EnsureRegistered builds
 * the whole entry text in memory and compares it with the file on disk; when they differ it
 * replaces the file and then asks xdg-mime to make it the scheme's default handler. Unregister
 * finds the same file again because its name depends on the scheme alone. The file name, the
 * MimeType line and the xdg-mime argument take the scheme through one filter, so they must keep
 * sharing it to refer to the same handler.
 */
using System.Diagnostics;
using System.Text;
using Client.Session.Shared;
using Runtime.Logging;
using Client.Backend.Config;

namespace Client.Session.DeepLinks;

/// <summary>
/// Registers the app's URL scheme with the desktop: a user ".desktop" file whose Exec line is the quoted
/// executable path and "%u" (the desktop starts it directly, no shell), made the default handler of
/// x-scheme-handler/&lt;scheme&gt;.
/// </summary>
internal static class DeepLinkRegistrar
{
    /// <summary>The folder of user .desktop files; $XDG_DATA_HOME/applications unless set.</summary>
    public static string ApplicationsFolder
    {
        get
        {
            var xdg = LaunchEnvironment.Current.DataHomeFolder;
            // A blank value counts as unset and falls back to .local/share under the user's home.
            var root = string.IsNullOrWhiteSpace(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            return Path.Combine(root, "applications");
        }
    }

    /// <summary>The command the link starts: the app's own launcher beside its files.</summary>
    public static Func<IReadOnlyList<string>> LaunchCommand { get; set; } = DefaultLaunchCommand;

    public static string DesktopFileName(string scheme) => "zibbetgame-" + Sanitize(scheme) + ".desktop";

    public static string EnsureRegistered(string scheme, string appDisplayName)
    {
        if (string.IsNullOrWhiteSpace(scheme)) throw new ArgumentException("scheme is empty", nameof(scheme));
        var folder = ApplicationsFolder;
        Directory.CreateDirectory(folder);
        var name = DesktopFileName(scheme);
        var path = Path.Combine(folder, name);
        // The text is built before the old file is touched, so a command that QuoteArgument
        // rejects throws here and leaves the previous registration in place.
        var content = DesktopEntry(scheme, appDisplayName, LaunchCommand());
        // The whole text is compared, so a moved installation, which changes the Exec line, is
        // registered again, while an unchanged entry costs one read and starts no process.
        if (!File.Exists(path) || File.ReadAllText(path) != content)
        {
            // Written beside the target and then renamed over it, so a desktop scanning the folder
            // does not meet a half-written entry.
            File.WriteAllText(path + ".tmp", content);
            File.Move(path + ".tmp", path, overwrite: true);
            Log.Info("[DeepLinkRegistrar] Registered " + scheme + " in " + path);
            SetDefaultHandler(name, scheme);
        }
        return path;
    }

    public static void Unregister(string scheme, string appDisplayName)
    {
        _ = appDisplayName;
        if (string.IsNullOrWhiteSpace(scheme)) return;
        var path = Path.Combine(ApplicationsFolder, DesktopFileName(scheme));
        if (File.Exists(path)) File.Delete(path);
    }

    internal static string DesktopEntry(string scheme, string appDisplayName, IReadOnlyList<string> command)
    {
        var b = new StringBuilder();
        b.Append("[Desktop Entry]\n");
        b.Append("Type=Application\n");
        b.Append("Name=").Append(EscapeValue(appDisplayName)).Append('\n');
        b.Append("Exec=").Append(string.Join(" ", command.Select(QuoteArgument))).Append(" %u\n");
        b.Append("Terminal=false\n");
        b.Append("NoDisplay=true\n");
        b.Append("MimeType=x-scheme-handler/").Append(Sanitize(scheme)).Append(";\n");
        return b.ToString();
    }

    /// <summary>
    /// A quoted Exec argument: inside double quotes the characters " ` $ \ are backslash-escaped, a literal % is
    /// doubled, and the string value's own escaping then doubles each backslash.
    /// </summary>
    internal static string QuoteArgument(string argument)
    {
        // For example a$b% becomes a\$b%% in the loop, and the final doubling of backslashes makes
        // it "a\\$b%%" with its quotes. The doubling must come last, because it has to cover the
        // backslashes added here too.
        var inner = new StringBuilder();
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\') inner.Append('\\');
            if (c == '%') inner.Append('%');
            // A line break would end the Exec line early and turn the rest of the argument into
            // another line of the entry.
            if (c is '\n' or '\r' or '\t') throw new ArgumentException("[DeepLinkRegistrar] control character in the command", nameof(argument));
            inner.Append(c);
        }
        return "\"" + inner.ToString().Replace("\\", "\\\\", StringComparison.Ordinal) + "\"";
    }

    private static string EscapeValue(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal).Replace("\r", " ", StringComparison.Ordinal);

    /// <summary>
    /// Drops every character but ASCII letters, digits, dot, plus and minus, keeping case: "my
    /// app;" gives "myapp". A slash or semicolon therefore cannot alter the file path or the
    /// MimeType list.
    /// </summary>
    private static string Sanitize(string scheme) =>
        new(scheme.Where(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '+' or '-').ToArray());

    private static IReadOnlyList<string> DefaultLaunchCommand()
    {
        var launcher = Path.Combine(AppContext.BaseDirectory, "ZibbetGame");
        if (File.Exists(launcher)) return [launcher];
        var dll = Path.Combine(AppContext.BaseDirectory, "ZibbetGame.dll");
        // Without the launcher the command has two parts, the running host program and the dll;
        // DesktopEntry quotes each one separately.
        return [Environment.ProcessPath ?? "dotnet", dll];
    }

    private static void SetDefaultHandler(string desktopFile, string scheme)
    {
        try
        {
            var info = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add("default");
            info.ArgumentList.Add(desktopFile);
            info.ArgumentList.Add("x-scheme-handler/" + Sanitize(scheme));
            using var process = Process.Start(info);
            // The caller is blocked while xdg-mime runs, for at most 5000 ms before it is killed;
            // its exit code is not examined.
            if (process != null && !process.WaitForExit(5000)) process.Kill();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info("[DeepLinkRegistrar] xdg-mime is not available; the scheme is registered but not made the default: " + e.Message);
        }
    }
}
