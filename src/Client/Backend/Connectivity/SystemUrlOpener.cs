using System.ComponentModel;
using System.Diagnostics;

namespace Client.Backend.Connectivity;

/// <summary>
/// Opens an address with the system opener ("xdg-open" on Linux, "open" on macOS, "explorer" on Windows). The
/// address is passed as one argument of an argument list, never through a shell.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
    }
}
