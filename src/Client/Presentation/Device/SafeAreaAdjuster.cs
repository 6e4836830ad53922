/*
 * Multiplies the orthographic size and the perspective camera's Z by the ratio of the reference
 * aspect to the screen's aspect. The safe area is only logged; the full screen size decides the
 * factor. The factor applies to the cameras' current values, so a second call compounds it.
 */
using System.Globalization;
using System.Numerics;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Presentation.Device;

/// <summary>At start, scales the cameras so a portrait layout made for the reference resolution fits the screen.</summary>
internal sealed class SafeAreaAdjuster : Component
{
    public Camera? _orthoCamera;
    public Camera? _perspectiveCamera;
    public Vector2 _referenceResolution = new(1080, 1920);

    protected override void Start() => Adjust(Screen.Width, Screen.Height);

    internal void Adjust(int w, int h)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SafeAreaAdjuster] Screen {0}x{1}, safe area {2}x{3}",
            w, h, Screen.SafeArea.Width, Screen.SafeArea.Height));
        if (w <= 0 || h <= 0) return;
        // On 1080x2400 this is 0.5625 / 0.45 = 1.25, so an orthographic size of 5 becomes 6.25; a
        // screen wider than the reference gives less than 1.
        var factor = (_referenceResolution.X / _referenceResolution.Y) / ((float)w / h);
        if (_orthoCamera != null) _orthoCamera.OrthographicSize *= factor;
        if (_perspectiveCamera != null)
        {
            var p = _perspectiveCamera.Transform.Position;
            _perspectiveCamera.Transform.Position = new Vector3(p.X, p.Y, p.Z * factor);
        }
    }
}
