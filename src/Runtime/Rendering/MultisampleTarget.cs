using Runtime.Logging;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// A 4× multisampled colour and depth buffer the size of the window, for the frames that draw meshes. The window
/// itself is single-sampled: under software GL a multisampled window costs most of a core even when it shows
/// only text, so only frames with 3D pay for multisampling; such a frame draws here from its first camera to its
/// last 2D layer and is resolved into the window before it is shown. Main thread, inside the frame.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private const int Samples = 4;
    private uint _framebuffer, _color, _depth;
    private int _width, _height;
    private bool _failed;
    private bool _smooth = true;

    /// <summary>The target the frame is drawing into, if any (render textures hand drawing back to it).</summary>
    public static MultisampleTarget? Bound { get; private set; }

    /// <summary>Binds the target (made or remade at <paramref name="width"/>×<paramref name="height"/>) and clears it
    /// to <paramref name="background"/>, as the window was cleared; false when none can be made, and the frame
    /// draws into the window.</summary>
    public bool Begin(int width, int height, Color background)
    {
        if (_failed || width < 1 || height < 1) return false;
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Create(width, height)) return false;
        }
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, _framebuffer);
        RL.ClearBackground(background.ToRaylib());
        Bound = this;
        return true;
    }

    /// <summary>Binds the target again after a render texture's pass bound the window (see <see cref="Bound"/>).</summary>
    public static void Rebind()
    {
        if (Bound is { } target) GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, target._framebuffer);
    }

    /// <summary>Resolves the samples into the window and draws into the window again; nothing when not bound.</summary>
    /// <summary>
    /// Multisampled rasterisation for the next draws into the bound target, for a mesh whose material asks for smooth
    /// edges; nothing while no target is bound. The state changes only when it differs.
    /// </summary>
    public static void SmoothEdges(bool on)
    {
        if (Bound is not { } target || target._smooth == on) return;
        GlFramebuffers.SetMultisampling(on);
        target._smooth = on;
    }

    public void Resolve()
    {
        if (!ReferenceEquals(Bound, this)) return;
        SmoothEdges(true);
        Bound = null;
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, _framebuffer);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, 0);
        GlFramebuffers.BlitColor(_width, _height);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
    }

    private bool Create(int width, int height)
    {
        if (!GlFramebuffers.TryLoad())
        {
            Fail("this raylib build does not expose the framebuffer calls");
            return false;
        }
        _framebuffer = GlFramebuffers.GenFramebuffer();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, _framebuffer);
        _color = Storage(GlFramebuffers.Rgba8, GlFramebuffers.ColorAttachment0, width, height);
        _depth = Storage(GlFramebuffers.Depth24Stencil8, GlFramebuffers.DepthStencilAttachment, width, height);
        GlFramebuffers.BindRenderbuffer(0);
        var complete = GlFramebuffers.IsComplete();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
        (_width, _height) = (width, height);
        if (complete) return true;
        Release();
        Fail($"the driver refused a {Samples}× {width}x{height} framebuffer");
        return false;
    }

    private static uint Storage(uint format, uint attachment, int width, int height)
    {
        var id = GlFramebuffers.GenRenderbuffer();
        GlFramebuffers.BindRenderbuffer(id);
        GlFramebuffers.RenderbufferStorageMultisample(Samples, format, width, height);
        GlFramebuffers.FramebufferRenderbuffer(attachment, id);
        return id;
    }

    private void Fail(string why)
    {
        _failed = true;
        Log.Warning($"[MultisampleTarget] No multisampling for 3D ({why}); meshes draw straight into the window");
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        GlFramebuffers.DeleteRenderbuffer(_color);
        GlFramebuffers.DeleteRenderbuffer(_depth);
        GlFramebuffers.DeleteFramebuffer(_framebuffer);
        _framebuffer = _color = _depth = 0;
    }

    /// <summary>Frees the buffers; call before the window closes.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(Bound, this)) Bound = null;
        Release();
        _failed = false;
    }
}
