using System.Numerics;
using Runtime.Geometry;
using Runtime.Physics;

namespace Runtime.Rendering;

/// <summary>
/// Camera matrices and screen mapping. Engine axes are OpenGL's: +X right, +Y up, a camera looks along its
/// local -Z (<c>Transform.Forward</c>). Matrices are System.Numerics row-vector matrices (v * M). Screen points
/// have their origin at the bottom-left of the window.
/// </summary>
public static class CameraMath
{
    /// <summary>World to eye space for a camera at <paramref name="position"/> with <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var inverse);
        return inverse;
    }

    /// <summary>OpenGL projection (clip z in -w..w) for an aspect ratio of width / height.</summary>
    public static Matrix4x4 Projection(CameraLens lens, float aspect)
    {
        var near = MathF.Max(lens.NearClip, 1e-4f);
        var far = MathF.Max(lens.FarClip, near + 1e-3f);
        aspect = aspect > 0f ? aspect : 1f;
        var m = new Matrix4x4();
        if (lens.Orthographic)
        {
            var size = MathF.Max(lens.OrthographicSize, 1e-5f);
            m.M11 = 1f / (aspect * size);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            var f = 1f / MathF.Tan(Math.Clamp(lens.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>
    /// The projection maps the near plane deeper than the far one (a mirrored depth row): drawing through it needs
    /// the depth test turned round.
    /// </summary>
    public static bool HasReversedDepth(Matrix4x4 projection)
    {
        static float NdcZ(Matrix4x4 p, float eyeZ)
        {
            var clip = Vector4.Transform(new Vector4(0f, 0f, eyeZ, 1f), p);
            return MathF.Abs(clip.W) > 1e-8f ? clip.Z / clip.W : clip.Z;
        }
        return NdcZ(projection, -1f) > NdcZ(projection, -100f);
    }

    /// <summary>The normalised viewport of strip <paramref name="index"/> of <paramref name="count"/> equal side-by-side
    /// strips (left to right), or stacked ones (top to bottom) when <paramref name="stacked"/>.</summary>
    public static Rect ViewportStrip(int index, int count, bool stacked = false)
    {
        if (count < 1 || index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index), $"[CameraMath] strip {index} of {count}");
        var size = 1f / count;
        return stacked ? new Rect(0f, 1f - (index + 1) * size, 1f, size) : new Rect(index * size, 0f, size, 1f);
    }

    /// <summary>
    /// The ray from the camera through a screen point. Perspective rays start on the near plane and fan out
    /// from the camera's position; orthographic rays are parallel to the camera's forward axis.
    /// </summary>
    public static Ray ScreenPointToRay(Vector2 screenPoint, Rect pixelRect, Vector3 position, Quaternion rotation, CameraLens lens)
    {
        var aspect = pixelRect.Height > 0f ? pixelRect.Width / pixelRect.Height : 1f;
        var ndcX = pixelRect.Width > 0f ? (screenPoint.X - pixelRect.X) / pixelRect.Width * 2f - 1f : 0f;
        var ndcY = pixelRect.Height > 0f ? (screenPoint.Y - pixelRect.Y) / pixelRect.Height * 2f - 1f : 0f;
        rotation = Quaternion.Normalize(rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var near = MathF.Max(lens.NearClip, 1e-4f);
        if (lens.Orthographic)
        {
            var origin = position + right * (ndcX * lens.OrthographicSize * aspect) + up * (ndcY * lens.OrthographicSize) + forward * near;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(Math.Clamp(lens.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
        var direction = Vector3.Normalize(forward + right * (ndcX * tan * aspect) + up * (ndcY * tan));
        var startDistance = near / MathF.Max(Vector3.Dot(direction, forward), 1e-6f);
        return new Ray(position + direction * startDistance, direction);
    }

    /// <summary>
    /// A world point in screen points (x, y) and its depth in world units along the camera's forward axis (z;
    /// negative behind the camera).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 world, Rect pixelRect, Vector3 position, Quaternion rotation, CameraLens lens)
    {
        var aspect = pixelRect.Height > 0f ? pixelRect.Width / pixelRect.Height : 1f;
        var viewProjection = View(position, rotation) * Projection(lens, aspect);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var depth = Vector3.Dot(world - position, Vector3.Transform(-Vector3.UnitZ, Quaternion.Normalize(rotation)));
        var w = MathF.Abs(clip.W) > 1e-8f ? clip.W : 1e-8f;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3(pixelRect.X + (ndc.X + 1f) / 2f * pixelRect.Width, pixelRect.Y + (ndc.Y + 1f) / 2f * pixelRect.Height, depth);
    }

    /// <summary>A normalised viewport rectangle (0..1 of the window) in screen pixels.</summary>
    public static Rect PixelRect(Rect normalized, float screenWidth, float screenHeight)
    {
        var xMin = Math.Clamp(normalized.XMin, 0f, 1f) * screenWidth;
        var yMin = Math.Clamp(normalized.YMin, 0f, 1f) * screenHeight;
        var xMax = Math.Clamp(normalized.XMax, 0f, 1f) * screenWidth;
        var yMax = Math.Clamp(normalized.YMax, 0f, 1f) * screenHeight;
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
