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
            _native = RL.LoadRenderTexture(width, height);
            Texture = Texture.Borrow(_native.Texture, $"render target {width}x{height}", bottomUp: true);
        }
        else
        {
            Texture = Texture.FromPixels(width, height, new byte[width * height * 4]);
        }
    }

    public int Width { get; }
    public int Height { get; }
    public Texture Texture { get; }
    public bool IsValid => _native.Id != 0;

    public void Begin()
    {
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
    }

    public void Clear(Color color)
    {
        if (IsValid) RL.ClearBackground(color.ToRaylib());
    }

    /// <summary>Copies the target's pixels into a new upright texture owned by the caller (main thread; headless: a
    /// blank texture of the size).</summary>
    public Texture ToTexture(string name = "render copy")
    {
        if (!IsValid) return Texture.FromPixels(Width, Height, new byte[Width * Height * 4], name);
        return Texture.FromPixels(Width, Height, Texture.ReadPixels(), name);
    }

    public void Dispose()
    {
        if (IsValid && AppWindow.IsOpen) RL.UnloadRenderTexture(_native);
        _native = default;
    }
}
