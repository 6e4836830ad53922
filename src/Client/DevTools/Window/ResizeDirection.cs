namespace Client.DevTools.Window;

/// <summary>The edge or corner of the window a resize zone drags.</summary>
public enum ResizeDirection
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
    TopLeft = 4,
    TopRight = 5,
    BottomLeft = 6,
    BottomRight = 7,
}
