/*
 * Records the camera's starting Z and scales it by how much narrower the screen is than the
 * reference, leaving wider screens alone.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Platform;

namespace Client.Presentation.Device;

/// <summary>At start, moves the camera back when the screen is narrower than the reference aspect.</summary>
internal sealed class ScreenCameraAdjuster : Component
{
    public SceneObject? _camera;
    public Vector2 _referenceResolution = new(1080, 1920);
    public float _initialZ;

    protected override void Start()
    {
        if (_camera is null) return;
        _initialZ = _camera.Transform.Position.Z;
        Adjust(Screen.Width, Screen.Height);
    }

    internal void Adjust(int w, int h)
    {
        if (_camera is null || w <= 0 || h <= 0) return;
        var c = _referenceResolution.X / _referenceResolution.Y;
        var a = (float)w / h;
        if (c <= a) return;
        var p = _camera.Transform.Position;
        // Works from the recorded Z, so repeated calls don't add up: with 0.5625 against 0.45, a Z
        // of -10 becomes -12.5.
        _camera.Transform.Position = new Vector3(p.X, p.Y, c * _initialZ / a);
    }
}
