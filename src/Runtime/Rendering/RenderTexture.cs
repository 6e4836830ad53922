using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.Rendering;

/// <summary>
/// An off-screen colour and depth target. Draw into it between <see cref="Begin"/> and <see cref="End"/>
/// (inside the Draw phase); <see cref="Texture"/> then shows the result (stored bottom-up as GL does; 2D drawing
/// and <see cref="Rendering.Texture.ReadPixels"/> turn it upright).
/// </summary>
public sealed class RenderTexture : IDisposable
{
    private Raylib_cs.RenderTexture2D _native;

    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
        if (AppWindow.IsOpen)
        {
            _native = Load(width, height);
            Texture = Texture.Borrow(_native.Texture, $"render target {width}x{height}", bottomUp: true, renderTarget: true);
        }
        else
        {
            Texture = Texture.FromPixels(width, height, new byte[width * height * 4]);
        }
    }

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
        _native = Load(Width, Height);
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

    private static Raylib_cs.RenderTexture2D Load(int width, int height)
    {
        var native = RL.LoadRenderTexture(width, height);
        if (native.Id != 0) GpuObjects.RenderTargetMade();
        return native;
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
