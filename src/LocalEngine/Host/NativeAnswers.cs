using System.Runtime.InteropServices;
using System.Text;
using LocalEngine.Core;

namespace LocalEngine.Host;

/// <summary>
/// Answer texts handed across the native boundary: NUL-terminated UTF-8 in unmanaged memory, owned by
/// the caller until it hands them back. Outstanding pointers are tracked, so a double free or a foreign
/// pointer is ignored (and logged) instead of corrupting the heap.
/// </summary>
internal static unsafe class NativeAnswers
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<nint> Outstanding = [];

    public static int OutstandingCount
    {
        get { lock (Gate) return Outstanding.Count; }
    }

    public static byte* Allocate(string text)
    {
        var length = Encoding.UTF8.GetByteCount(text);
        var p = (byte*)NativeMemory.Alloc((nuint)length + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(p, length));
        p[length] = 0;
        lock (Gate) Outstanding.Add((nint)p);
        return p;
    }

    public static void Free(byte* p)
    {
        if (p == null) return;
        bool known;
        lock (Gate) known = Outstanding.Remove((nint)p);
        if (known) NativeMemory.Free(p);
        else EngineLog.Write("[EmbeddedEngineExports] free_string: pointer not handed out or already freed; ignored");
    }

    /// <summary>Copies an argument text; null for a null pointer.</summary>
    public static string? Read(byte* p) => p == null ? null : Marshal.PtrToStringUTF8((nint)p);
}
