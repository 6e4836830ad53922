using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Text;

/// <summary>
/// The device pixel grid as seen from the units text is drawn in: device = local × <see cref="Scale"/> +
/// <see cref="Offset"/>. Screen-space glyph quads start on whole device pixels, so that every glyph samples the
/// atlas with the same phase and a label is evenly crisp instead of some letters sharp and others soft.
/// </summary>
public readonly record struct PixelGrid(Vector2 Scale, Vector2 Offset)
{
    public static PixelGrid Identity { get; } = new(Vector2.One, Vector2.Zero);

    /// <summary>The point moved to the nearest whole device pixel, in local units.</summary>
    public Vector2 Snap(Vector2 local)
    {
        if (Scale.X == 0f || Scale.Y == 0f) return local;
        var device = local * Scale + Offset;
        var snapped = new Vector2(MathF.Round(device.X), MathF.Round(device.Y));
        return (snapped - Offset) / Scale;
    }

    /// <summary>
    /// The grid of the drawing state right now: in a screen or picture pass (no camera on the model-view matrix)
    /// with only translation and scale pushed, the pushed transform; none in a camera pass or under a rotation,
    /// where no pixel grid lines up with the text. Draw phase only.
    /// </summary>
    public static PixelGrid? Current()
    {
        if (!Platform.AppWindow.IsOpen) return Identity;
        if (!Rlgl.GetMatrixModelview().IsIdentity) return null;
        // rlgl's matrices come through with the translation in the last column.
        var m = Rlgl.GetMatrixTransform();
        if (m.M12 != 0f || m.M21 != 0f) return null;
        return new PixelGrid(new Vector2(m.M11, m.M22), new Vector2(m.M14, m.M24));
    }
}
