namespace Runtime.Canvas;

/// <summary>Where a canvas lives: over the whole window, or as a flat panel placed in the 3D scene.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    WorldSpace = 1,
}
