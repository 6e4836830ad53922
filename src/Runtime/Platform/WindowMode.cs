namespace Runtime.Platform;

/// <summary>The window's state as a desktop build sees it.</summary>
public enum WindowMode
{
    Windowed,
    MaximizedWindow,
    FullScreenWindow,
    ExclusiveFullScreen,
    /// <summary>No window: headless run.</summary>
    None,
}
