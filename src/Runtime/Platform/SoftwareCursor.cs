using System.Numerics;
using Runtime.Geometry;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Platform;

/// <summary>
/// A cursor drawn by the game from a texture, over everything else, with its hot spot on the pointer; the system
/// cursor is hidden while one is shown. Raylib offers only the system's standard cursor shapes, so resize zones
/// that want their own pictures draw them here. Main thread.
/// </summary>
public static class SoftwareCursor
{
    private static IDisposable? _layer;

    /// <summary>The shown cursor picture; none = the system cursor.</summary>
    public static Texture? Current { get; private set; }

    /// <summary>The pixel of <see cref="Current"/> that sits on the pointer.</summary>
    public static Vector2 HotSpot { get; private set; }

    /// <summary>Shows <paramref name="texture"/> as the cursor; none gives the system cursor back.</summary>
    public static void Set(Texture? texture, Vector2 hotSpot)
    {
        Current = texture;
        HotSpot = hotSpot;
        if (texture == null)
        {
            _layer?.Dispose();
            _layer = null;
            if (AppWindow.IsOpen) RL.ShowCursor();
            return;
        }
        _layer ??= Renderer.Overlay2DLayer(Draw);
        if (AppWindow.IsOpen) RL.HideCursor();
    }

    private static void Draw()
    {
        if (Current is not { IsDisposed: false } texture) return;
        var at = Input.Input.PointerGuiPosition - HotSpot;
        Draw2D.Texture(texture, new Rect(at.X, at.Y, texture.Width, texture.Height), Color.White);
    }
}
