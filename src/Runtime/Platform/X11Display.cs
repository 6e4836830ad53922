using System.Runtime.InteropServices;

namespace Runtime.Platform;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library tries: given a DISPLAY with no
/// server behind it, that library ends the process with a segmentation fault instead of an error.
/// </summary>
internal static class X11Display
{
    private const string LibraryName = "libX11.so.6";

    /// <summary>False when libX11 is here and cannot open <paramref name="display"/>; true when it opens, or when
    /// there is no libX11 to ask (the window library then reports for itself).</summary>
    public static bool Answers(string display)
    {
        // The library stays loaded: libX11 does not survive being unloaded (its thread keys outlive its code), and
        // the window library loads it anyway.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibraryName, out var library)) return true;
        if (!NativeLibrary.TryGetExport(library, "XInitThreads", out var initThreads) ||
            !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return true;
        return Probe(initThreads, open, close, display);
    }

    private static unsafe bool Probe(IntPtr initThreads, IntPtr open, IntPtr close, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // The window library runs Xlib from several threads and asks for that first; so must anything before it.
            _ = ((delegate* unmanaged[Cdecl]<int>)initThreads)();
            var connection = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(name);
            if (connection == IntPtr.Zero) return false;
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
