using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Runtime.Platform;

/// <summary>
/// raylib's log lines, printed as raylib prints them (its level's prefix, on standard output; a fatal one ends the
/// process), except the warning it gives for every glyph taller than the font's size, which the Arabic presentation
/// forms always are. Filtered by text rather than by lowering raylib's level around a font's rasterising, so glyphs may
/// be rasterised on any thread while the window opens without quieting raylib for everyone meanwhile. raylib hands its
/// callback the C argument list, which is formatted here by the C library: installed on Linux x64 only, whose list
/// passes as a pointer; elsewhere raylib prints its own lines, tall glyphs included. Any thread.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const string TallGlyphStart = "FONT: Character [";
    private const string TallGlyphEnd = "] size is bigger than expected font size";
    private const int Warning = 4, Fatal = 6;
    private static int _installed;

    /// <summary>Installs the filter once per process (before the first raylib call that logs).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        SetTraceLogCallback(&Write);
    }

    /// <summary>Whether raylib's line is one of its expected warnings about a tall glyph.</summary>
    internal static bool IsTallGlyphWarning(int level, string text) =>
        level == Warning && text.StartsWith(TallGlyphStart, StringComparison.Ordinal) && text.EndsWith(TallGlyphEnd, StringComparison.Ordinal);

    /// <summary>raylib's own prefix of a level (LOG_TRACE 1 … LOG_FATAL 6).</summary>
    internal static string PrefixOf(int level) => level switch
    {
        1 => "TRACE: ",
        2 => "DEBUG: ",
        3 => "INFO: ",
        Warning => "WARNING: ",
        5 => "ERROR: ",
        Fatal => "FATAL: ",
        _ => "",
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, nint arguments)
    {
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var length = VsnPrintf(buffer, size, format, arguments);
        var text = length < 0 ? "" : Encoding.UTF8.GetString(buffer, Math.Min(length, size - 1));
        if (IsTallGlyphWarning(level, text)) return;
        Console.Out.WriteLine(PrefixOf(level) + text);
        if (level == Fatal) Environment.Exit(1);
    }

    [LibraryImport("raylib", EntryPoint = "SetTraceLogCallback")]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, sbyte*, nint, void> callback);

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, nint arguments);
}
