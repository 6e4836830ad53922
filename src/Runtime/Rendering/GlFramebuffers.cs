/*
 * Calls OpenGL directly through function pointers read out of the native raylib library. TryLoad
 * must have returned true before any other call that reaches GL, because the wrappers invoke their
 * pointers without a check. The wrappers then work on GL's own binding state: generate an id, bind
 * it, give it storage or attachments, and test completeness while it is still bound. Forget
 * belongs with the end of a window's context, so that the next one starts with a new lookup.
 */
using System.Runtime.InteropServices;

namespace Runtime.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (multisampled renderbuffers, resolving blits), taken from
/// the loader raylib already ran for its context. Main thread, with the window's context current.
/// </summary>
internal static unsafe class GlFramebuffers
{
    /// <summary>
    /// Binding to Framebuffer sets both the read and the draw binding; the two separate targets let
    /// a blit have a different source and destination.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A, Complete = 0x8CD5;
    public const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;
    private const uint Multisample = 0x809D;

    /// <summary>
    /// Both false means not tried yet, _loaded means every pointer is set, and _missing means an
    /// attempt failed and is not repeated until Forget.
    /// </summary>
    private static bool _loaded, _missing;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> _genFramebuffers, _genRenderbuffers, _deleteFramebuffers, _deleteRenderbuffers;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindFramebuffer, _bindRenderbuffer;
    private static delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged[Cdecl]<uint, uint> _checkFramebufferStatus;
    private static delegate* unmanaged[Cdecl]<uint, void> _enable, _disable;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    /// <summary>Finds the entry points once; false when this raylib build does not expose them.</summary>
    public static bool TryLoad()
    {
        if (_loaded) return true;
        if (_missing) return false;
        // Set before the work so that each early return below leaves the failure recorded; only
        // full success clears it.
        _missing = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return false;
        // The glad_ exports are variables holding function pointers, not the functions themselves,
        // hence the extra dereference. A missing export and a variable still null both give 0.
        nint Entry(string name) =>
            NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        // The order is tied to the indices used below: the casts are unchecked, so a moved entry
        // would be called with the wrong signature.
        var entries = new[]
        {
            Entry("glGenFramebuffers"), Entry("glGenRenderbuffers"), Entry("glDeleteFramebuffers"), Entry("glDeleteRenderbuffers"),
            Entry("glBindFramebuffer"), Entry("glBindRenderbuffer"), Entry("glRenderbufferStorageMultisample"),
            Entry("glFramebufferRenderbuffer"), Entry("glCheckFramebufferStatus"), Entry("glBlitFramebuffer"),
            Entry("glEnable"), Entry("glDisable"),
        };
        // All or nothing: one absent entry point rejects the set before any field is assigned.
        if (entries.Any(e => e == 0)) return false;
        _genFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)entries[0];
        _genRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)entries[1];
        _deleteFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)entries[2];
        _deleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)entries[3];
        _bindFramebuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)entries[4];
        _bindRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, void>)entries[5];
        _renderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void>)entries[6];
        _framebufferRenderbuffer = (delegate* unmanaged[Cdecl]<uint, uint, uint, uint, void>)entries[7];
        _checkFramebufferStatus = (delegate* unmanaged[Cdecl]<uint, uint>)entries[8];
        _blitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void>)entries[9];
        _enable = (delegate* unmanaged[Cdecl]<uint, void>)entries[10];
        _disable = (delegate* unmanaged[Cdecl]<uint, void>)entries[11];
        (_loaded, _missing) = (true, false);
        return true;
    }

    /// <summary>Forgets the entry points with the window's context; the next window looks them up again.</summary>
    public static void Forget() => _loaded = _missing = false;

    public static uint GenFramebuffer()
    {
        uint id;
        _genFramebuffers(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id;
        _genRenderbuffers(1, &id);
        return id;
    }

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be passed as an array of one
    /// without pinning.
    /// </summary>
    public static void DeleteFramebuffer(uint id) => _deleteFramebuffers(1, &id);

    public static void DeleteRenderbuffer(uint id) => _deleteRenderbuffers(1, &id);

    public static void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);

    public static void BindRenderbuffer(uint id) => _bindRenderbuffer(Renderbuffer, id);

    /// <summary>
    /// Allocates for whichever renderbuffer is bound, so BindRenderbuffer comes first.
    /// </summary>
    public static void RenderbufferStorageMultisample(int samples, uint format, int width, int height) =>
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);

    /// <summary>
    /// Attaches to the framebuffer currently bound for drawing, which is what the Framebuffer
    /// target means here and in IsComplete.
    /// </summary>
    public static void FramebufferRenderbuffer(uint attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    public static bool IsComplete() => _checkFramebufferStatus(Framebuffer) == Complete;

    /// <summary>Turns multisampled rasterisation on or off for the following draws (GL_MULTISAMPLE).</summary>
    public static void SetMultisampling(bool on)
    {
        // This is context-wide state read when GL receives a draw, so shapes still waiting in
        // rlgl's batch take the setting in force when the batch is flushed.
        if (on) _enable(Multisample);
        else _disable(Multisample);
    }

    /// <summary>Copies the buffers of <paramref name="mask"/> (resolving samples) from the read to the draw framebuffer.</summary>
    public static void Blit(int width, int height, uint mask) =>
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, mask, Nearest);
}
