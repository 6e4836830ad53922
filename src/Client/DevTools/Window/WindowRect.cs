namespace Client.DevTools.Window;

/// <summary>A window rectangle in screen pixels (y grows downwards), as a resize proposes it.</summary>
public readonly record struct WindowRect(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;
    public int Height => Bottom - Top;
}
