using Runtime.Platform;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// An off-screen colour and depth target. Draw into it between <see cref="Begin"/> and <see cref="End"/>
/// (inside the Draw phase); <see cref="Texture"/> then shows the result (stored bottom-up as GL does; 2D drawing
/// and <see cref="Rendering.Texture.ReadPixels"/> turn it upright).
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private Raylib_cs.RenderTexture2D _native;

    /// <param name="depth">Whether the target has a depth buffer: a camera drawing 3D into it needs one, 2D drawing
    /// (a world-space canvas's picture) does not, and the software GL keeps a buffer as large as the colour's for it.</param>
    public RenderTexture(int width, int height, bool depth = true)
    {
        Width = width;
        Height = height;
        HasDepth = depth;
        if (AppWindow.IsOpen)
        {
            _native = Load(width, height, depth);
            Texture = Texture.Borrow(_native.Texture, $"render target {width}x{height}", bottomUp: true, renderTarget: true);
        }
        else
        {
            Texture = Texture.FromPixels(width, height, new byte[width * height * 4]);
        }
    }

    public bool HasDepth { get; }
    public int Width { get; }
    public int Height { get; }
    public Texture Texture { get; private set; }
    public bool IsValid => _native.Id != 0;

    /// <summary>Frees the GPU memory; the next <see cref="Begin"/> or <see cref="Create"/> makes it again.</summary>
    public void Release() => Free();

    /// <summary>Makes the GPU target when it was released (and a window is open).</summary>
    public void Create()
    {
        if (IsValid || !AppWindow.IsOpen) return;
        _native = Load(Width, Height, HasDepth);
        Texture = Texture.Borrow(_native.Texture, $"render target {Width}x{Height}", bottomUp: true, renderTarget: true);
    }

    public void Begin()
    {
        Create();
        if (!IsValid) return;
        RL.BeginTextureMode(_native);
        GraphicsDevice.Target = (Width, Height);
    }

    public void End()
    {
        if (!IsValid) return;
        GraphicsDevice.EndPass();
        RL.EndTextureMode();
        GraphicsDevice.Target = null;
        // raylib hands drawing back to the window; a multisampled frame goes on in its target.
        MultisampleTarget.Rebind();
    }

    public void Clear(Color color)
    {
        if (IsValid) RL.ClearBackground(color.ToRaylib());
    }

    /// <summary>Copies the target's pixels into a new upright texture owned by the caller, keeping a CPU copy when
    /// asked (main thread; headless: a blank texture of the size).</summary>
    public Texture ToTexture(string name = "render copy", bool keepCpuCopy = false)
    {
        if (!IsValid) return Texture.FromPixels(Width, Height, new byte[Width * Height * 4], name, keepCpuCopy);
        return Texture.FromPixels(Width, Height, Texture.ReadPixels(), name, keepCpuCopy);
    }

    public void Dispose() => Free();

    private static Raylib_cs.RenderTexture2D Load(int width, int height, bool depth)
    {
        var native = depth ? RL.LoadRenderTexture(width, height) : LoadColourOnly(width, height);
        if (native.Id != 0) GpuObjects.RenderTargetMade();
        return native;
    }

    // raylib's LoadRenderTexture always attaches a depth texture; this is the same framebuffer without it (raylib's
    // UnloadRenderTexture frees it all the same: it deletes a depth attachment only when there is one).
    private static unsafe Raylib_cs.RenderTexture2D LoadColourOnly(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return default;
        Rlgl.EnableFramebuffer(framebuffer);
        const Raylib_cs.PixelFormat format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8;
        var colour = Rlgl.LoadTexture(null, width, height, format, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var native = new Raylib_cs.RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Raylib_cs.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = format },
        };
        if (complete) return native;
        RL.UnloadRenderTexture(native);
        Runtime.Logging.Log.Error($"[RenderTexture] A {width}x{height} colour-only target is not complete; nothing draws into it");
        return default;
    }

    private void Free()
    {
        if (IsValid && AppWindow.IsOpen)
        {
            RL.UnloadRenderTexture(_native);
            GpuObjects.RenderTargetFreed();
        }
        _native = default;
    }
}
