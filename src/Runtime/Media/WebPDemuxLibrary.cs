/*
 * Turns exported C functions into typed function pointers that managed code calls directly. The
 * first read of Api runs Bind, which takes a module handle from TryResolve, looks up each export
 * and stores the pointers in one Entries object that later reads share. The structs describe
 * memory that native code reads or writes, so their fields must keep the native order and sizes.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Runtime.Media;

/// <summary>
/// libwebp's demux library, found by the name "webpdemux": the resolver tries the versioned Debian file name
/// (libwebpdemux.so.2, package libwebpdemux2) first, then the plain names. The animation decoder's entry points are
/// bound on first use; a missing library is reported with the package to install.
/// </summary>
internal static unsafe class WebPDemuxLibrary
{
    /// <summary>WEBP_DEMUX_ABI_VERSION of the animation decoder interface.</summary>
    public const int AbiVersion = 0x0107;

    public const string LibraryName = "webpdemux";

    private static readonly string[] Candidates = ["libwebpdemux.so.2", "libwebpdemux.so", "webpdemux", "libwebpdemux.2.dylib", "libwebpdemux.dll"];
    /// <summary>
    /// One thread runs Bind while others wait. An exception from Bind is cached too: after a failed
    /// load, later reads of Api throw it again until the process restarts.
    /// </summary>
    private static readonly Lazy<Entries> Bound = new(Bind, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Entries Api => Bound.Value;

    /// <summary>Loads the library through the name resolver; false when no candidate file loads.</summary>
    public static bool TryResolve(out IntPtr handle)
    {
        // TryLoad returns false for a name it cannot load, so the loop goes on to the next; the
        // first success wins.
        foreach (var name in Candidates)
            if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), null, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }

    private static Entries Bind()
    {
        if (!TryResolve(out var lib))
            throw new DllNotFoundException($"[WebP] The shared library \"{LibraryName}\" was not found (install the Debian package libwebpdemux2)");
        // GetExport throws when a symbol is absent, so Entries is never half filled. The casts are
        // unchecked: a wrong signature still compiles and breaks only when called.
        return new Entries(
            (delegate* unmanaged[Cdecl]<WebPData*, void*, int, IntPtr>)NativeLibrary.GetExport(lib, "WebPAnimDecoderNewInternal"),
            (delegate* unmanaged[Cdecl]<IntPtr, WebPAnimInfo*, int>)NativeLibrary.GetExport(lib, "WebPAnimDecoderGetInfo"),
            (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "WebPAnimDecoderReset"),
            (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "WebPAnimDecoderHasMoreFrames"),
            (delegate* unmanaged[Cdecl]<IntPtr, byte**, int*, int>)NativeLibrary.GetExport(lib, "WebPAnimDecoderGetNext"),
            (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "WebPAnimDecoderDelete"));
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct WebPData
    {
        /// <summary>
        /// The garbage collector does not track this pointer, so the array behind it must stay
        /// pinned while native code can read it.
        /// </summary>
        public byte* Bytes;
        public nuint Size;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct WebPAnimInfo
    {
        public uint CanvasWidth;
        public uint CanvasHeight;
        public uint LoopCount;
        public uint BgColor;
        public uint FrameCount;
        /// <summary>
        /// Reserves 16 bytes after five 4-byte fields, 36 in all; GetInfo fills a caller's local
        /// through a pointer, so a shorter struct could let it write past the end.
        /// </summary>
        public uint Pad0, Pad1, Pad2, Pad3;
    }

    public sealed class Entries(
        delegate* unmanaged[Cdecl]<WebPData*, void*, int, IntPtr> newInternal,
        delegate* unmanaged[Cdecl]<IntPtr, WebPAnimInfo*, int> getInfo,
        delegate* unmanaged[Cdecl]<IntPtr, void> reset,
        delegate* unmanaged[Cdecl]<IntPtr, int> hasMoreFrames,
        delegate* unmanaged[Cdecl]<IntPtr, byte**, int*, int> getNext,
        delegate* unmanaged[Cdecl]<IntPtr, void> delete)
    {
        public readonly delegate* unmanaged[Cdecl]<WebPData*, void*, int, IntPtr> NewInternal = newInternal;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, WebPAnimInfo*, int> GetInfo = getInfo;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, void> Reset = reset;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, int> HasMoreFrames = hasMoreFrames;
        /// <summary>
        /// The buffer it hands out belongs to the decoder and is reused, so WebPDecoder copies each
        /// frame before asking for the next.
        /// </summary>
        public readonly delegate* unmanaged[Cdecl]<IntPtr, byte**, int*, int> GetNext = getNext;
        public readonly delegate* unmanaged[Cdecl]<IntPtr, void> Delete = delete;
    }
}
