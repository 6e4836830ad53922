using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.Coins;

/// <summary>
/// Where coins of the table fly to: the point in front of the table's rows where the camera sees a readout of the
/// canvas (the balance), followed every frame so the coins land on it whatever the window's size.
/// </summary>
public sealed class ReadoutCoinsTarget : Component
{
    public Camera? _camera;
    public RectTransform? _readout;
    /// <summary>The target's depth in the table.</summary>
    public float _depth = 0.6f;

    protected override void LateUpdate()
    {
        if (_camera is not { } camera || _readout is not { } readout || !readout.SceneObject.ActiveInHierarchy) return;
        var ray = camera.ScreenPointToRay(readout.ScreenRect.Center);
        if (MathF.Abs(ray.Direction.Z) < 1e-5f) return;
        Transform.Position = ray.Origin + ray.Direction * ((_depth - ray.Origin.Z) / ray.Direction.Z);
    }
}
