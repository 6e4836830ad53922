using System.Numerics;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.Shake;

/// <summary>
/// Rebuilds its camera's projection every frame from the lens with the depth row mirrored: the two depth terms of
/// the standard perspective are multiplied by −<see cref="reverseFactor"/> (0.1 .. 5).
/// </summary>
public sealed class Camera_Perspective : Component
{
    private float _reverseFactor = 1f;

    public Camera? cam;

    public float reverseFactor
    {
        get => _reverseFactor;
        set => _reverseFactor = Math.Clamp(value, 0.1f, 5f);
    }

    protected override void Start() => cam ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (cam == null) return;
        cam.CustomProjection = Mirrored(cam.DefaultProjectionMatrix, reverseFactor);
    }

    protected override void OnDestroy()
    {
        if (cam != null) cam.CustomProjection = null;
    }

    /// <summary>
    /// <paramref name="standard"/> with its depth row mirrored. Our matrices take row vectors, so the row that makes
    /// clip z in column-vector terms is the third column here: its third and fourth entries (M33, M43).
    /// </summary>
    public static Matrix4x4 Mirrored(Matrix4x4 standard, float reverseFactor)
    {
        var m = standard;
        m.M33 *= -reverseFactor;
        m.M43 *= -reverseFactor;
        return m;
    }
}
