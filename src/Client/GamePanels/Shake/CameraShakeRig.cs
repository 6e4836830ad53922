using Client.Session.Game;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Client.GamePanels.Shake;

/// <summary>
/// Gives a game view its camera shake: the view's camera is hung below a "Camera Shake" parent at the camera's
/// place (the shake moves the parent, so whatever aims the camera keeps doing so), and the view's context gets the
/// <see cref="CameraShake"/> with the profiles of <see cref="CameraShakeProfiles"/>. The view's shop, run information
/// and deck panels give it a short nudge as they open and close.
/// </summary>
public static class CameraShakeRig
{
    /// <summary>The profile of a panel opening or closing.</summary>
    public const string PanelProfile = "DeskOpen";

    public static CameraShake Build(Scene scene, BlockSessionContext context)
    {
        var camera = context.Camera;
        var parent = scene.CreateObject("Camera Shake");
        if (camera != null)
        {
            parent.Transform.Position = camera.Transform.Position;
            camera.SceneObject.SetParent(parent, keepWorldPose: true);
        }
        var shake = parent.AddComponent<CameraShake>(s =>
        {
            s._shakeParent = parent.Transform;
            s._cameraShakeProfiles = [.. CameraShakeProfiles.Load()];
            // A fixed start keeps the frames repeatable; players cannot tell one path from another.
            s.Seed = 1;
        });
        context.CameraShake = shake;
        // One listener for all three panels: each of them raises its own open and close on the view's hub.
        parent.AddComponent<CameraShakeDeckOpen>(d =>
        {
            d._blockSessionContext = context;
            d._shakeProfileName = PanelProfile;
        });
        return shake;
    }
}
