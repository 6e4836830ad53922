using System.Numerics;
using Runtime.Rendering;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The plane, facing a camera at a given depth, in which a camera-facing tooltip is laid out: its units are
/// measured on the screen, <see cref="HalfWidth"/> of them from the screen's centre to its side edge, whatever the
/// depth. The pool's limits, offsets and the tip are counted in these units, so a tooltip keeps the same size and
/// place on the screen whether its card lies in the hand, in the shop in front of it or on a block far behind.
/// </summary>
internal sealed class TooltipFrame
{
    private readonly Camera _camera;

    public TooltipFrame(Camera camera, float depth, float halfWidth)
    {
        _camera = camera;
        Depth = depth;
        HalfWidth = halfWidth;
    }

    /// <summary>Distance of the plane in front of the camera, in world units.</summary>
    public float Depth { get; }

    /// <summary>Frame units from the screen's centre to its left or right edge.</summary>
    public float HalfWidth { get; }

    /// <summary>The world length of one frame unit on the plane: the scale a view laid out in frame units is drawn at.</summary>
    public float Unit => VisibleHalfWidth(Depth) / HalfWidth;

    public Quaternion Rotation => _camera.Transform.Rotation;

    /// <summary>Where the camera sees a world point, in frame units from the screen's centre (x right, y up).</summary>
    public Vector2 ToFrame(Vector3 world)
    {
        var eye = Eye(world);
        // Behind or on the camera a point has no place on the screen; it is held just in front.
        float depth = MathF.Max(-eye.Z, 1e-3f);
        return new Vector2(eye.X, eye.Y) / VisibleHalfWidth(depth) * HalfWidth;
    }

    /// <summary>A point of the camera's screen (pixels, origin bottom-left) in frame units from the screen's centre.</summary>
    public Vector2 ScreenToFrame(Vector2 screenPoint)
    {
        var rect = _camera.PixelRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return Vector2.Zero;
        var ndc = new Vector2((screenPoint.X - rect.X) / rect.Width * 2f - 1f, (screenPoint.Y - rect.Y) / rect.Height * 2f - 1f);
        return new Vector2(ndc.X * HalfWidth, ndc.Y * HalfWidth / _camera.Aspect);
    }

    /// <summary>The world point on the plane that the camera sees at a frame point.</summary>
    public Vector3 ToWorld(Vector2 frame)
    {
        var t = _camera.Transform;
        var unit = Unit;
        return t.Position + t.Right * (frame.X * unit) + t.Up * (frame.Y * unit) + t.Forward * Depth;
    }

    /// <summary>The depth of a world point in front of the camera, in world units.</summary>
    public static float DepthOf(Camera camera, Vector3 world) => Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward);

    private Vector3 Eye(Vector3 world) =>
        Vector3.Transform(world - _camera.Transform.Position, Quaternion.Conjugate(Quaternion.Normalize(_camera.Transform.Rotation)));

    // Half the width the camera sees at a depth: a perspective view widens with the depth, an orthographic one does not.
    private float VisibleHalfWidth(float depth)
    {
        float aspect = _camera.Aspect;
        if (_camera.Orthographic) return _camera.OrthographicSize * aspect;
        float tan = MathF.Tan(Math.Clamp(_camera.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
        return MathF.Max(depth, 1e-3f) * tan * aspect;
    }
}
