namespace Runtime.Rendering.Lines;

/// <summary>How a line's strip is turned around its path.</summary>
public enum LineAlignment
{
    /// <summary>The strip faces the viewing camera at every point.</summary>
    View = 0,
    /// <summary>The strip lies flat across a fixed normal (in the line's space).</summary>
    Normal = 1,
}
