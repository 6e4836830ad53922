using Runtime.Logging;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// A colour and depth buffer the size of the window, 4× multisampled or plain. The frames that draw meshes draw
/// into a plain one from their first camera to their last 2D layer, and it is copied into the window before it is
/// shown (the kept picture's colour and depth are copied into it first, see <see cref="KeptLayer"/>); the kept
/// picture itself is drawn multisampled and resolved into a plain one. Under software GL any multisampled draw
/// costs about twice a plain one, so only the kept picture, drawn again only when it changes, pays for it. Main
/// thread, inside the frame.
/// </summary>
internal sealed class MultisampleTarget(int samples = 4) : IDisposable
{
    private readonly int _samples = samples;
    private uint _framebuffer, _color, _depth;
    private int _width, _height;
    private bool _failed;
    private bool _smooth = true;

    /// <summary>Whether the buffers hold several samples a pixel.</summary>
    public bool IsMultisampled => _samples > 0;

    /// <summary>The target the frame is drawing into, if any (render textures hand drawing back to it).</summary>
    public static MultisampleTarget? Bound { get; private set; }

    /// <summary>Binds the target (made or remade at <paramref name="width"/>×<paramref name="height"/>) and clears it
    /// to <paramref name="background"/>, as the window was cleared; false when none can be made, and the frame
    /// draws into the window.</summary>
    public bool Begin(int width, int height, Color background)
    {
        if (!Prepare(width, height)) return false;
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, _framebuffer);
        RL.ClearBackground(background.ToRaylib());
        Bound = this;
        return true;
    }

    /// <summary>Binds this target for drawing as <see cref="Bound"/> again, keeping what it holds; nothing without buffers.</summary>
    public void BindAgain()
    {
        if (_framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, _framebuffer);
        Bound = this;
    }

    /// <summary>Binds the target again after a render texture's pass bound the window (see <see cref="Bound"/>).</summary>
    public static void Rebind()
    {
        if (Bound is { } target) GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, target._framebuffer);
    }

    /// <summary>
    /// Multisampled rasterisation for the next draws into the bound target, for a mesh whose material asks for smooth
    /// edges; nothing while no target is bound. The state changes only when it differs.
    /// </summary>
    public static void SmoothEdges(bool on)
    {
        if (Bound is not { } target || target._samples == 0 || target._smooth == on) return;
        GlFramebuffers.SetMultisampling(on);
        target._smooth = on;
    }

    /// <summary>Resolves the samples into the window and draws into the window again; nothing when not bound.</summary>
    public void Resolve()
    {
        if (!ReferenceEquals(Bound, this)) return;
        SmoothEdges(true);
        Bound = null;
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, _framebuffer);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, 0);
        GlFramebuffers.Blit(_width, _height, GlFramebuffers.ColorBufferBit);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, 0);
    }

    /// <summary>
    /// Copies (resolves) colour and, with <paramref name="depth"/>, depth into <paramref name="target"/>, which must
    /// have been made at the same size, and binds it for drawing as <see cref="Bound"/>; false when either has no buffers.
    /// </summary>
    public bool CopyInto(MultisampleTarget target, bool depth = true)
    {
        if (_framebuffer == 0 || target._framebuffer == 0 || (_width, _height) != (target._width, target._height)) return false;
        if (ReferenceEquals(Bound, this)) SmoothEdges(true);
        Rlgl.DrawRenderBatchActive();
        GlFramebuffers.BindFramebuffer(GlFramebuffers.ReadFramebuffer, _framebuffer);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.DrawFramebuffer, target._framebuffer);
        GlFramebuffers.Blit(_width, _height, depth ? GlFramebuffers.ColorBufferBit | GlFramebuffers.DepthBufferBit : GlFramebuffers.ColorBufferBit);
        GlFramebuffers.BindFramebuffer(GlFramebuffers.Framebuffer, target._framebuffer);
        Bound = target;
        return true;
    }

    /// <summary>Makes (or remakes) the buffers at <paramref name="width"/>×<paramref name="height"/> without binding them; false when none can be made.</summary>
    public bool Prepare(int width, int height)
    {
        if (_failed || width < 1 || height < 1) return false;
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        Release();
        return Create(width, height);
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
        Fail($"the driver refused a {(_samples > 0 ? _samples + "× " : "")}{width}x{height} framebuffer");
        return false;
    }

    private uint Storage(uint format, uint attachment, int width, int height)
    {
        var id = GlFramebuffers.GenRenderbuffer();
        GlFramebuffers.BindRenderbuffer(id);
        GlFramebuffers.RenderbufferStorageMultisample(_samples, format, width, height);
        GlFramebuffers.FramebufferRenderbuffer(attachment, id);
        return id;
    }

    private void Fail(string why)
    {
        _failed = true;
        Log.Warning(_samples > 0
            ? $"[MultisampleTarget] No multisampling for 3D ({why}); meshes draw without it"
            : $"[MultisampleTarget] No frame buffer for 3D ({why}); meshes draw straight into the window");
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
