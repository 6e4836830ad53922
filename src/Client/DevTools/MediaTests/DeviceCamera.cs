using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;

namespace Client.DevTools.MediaTests;

/// <summary>
/// Shows the device's first camera in a preview image. Our runtime has no capture of camera frames, so a found
/// camera is named in the log and the preview stays empty; without one the component says so.
/// </summary>
public sealed class DeviceCamera : Component
{
    public UIRawImage? cameraPreview;

    /// <summary>The camera the preview would show, when one was found.</summary>
    public string? webCamTexture { get; private set; }

    protected override void Start()
    {
        var cameras = CameraDevices.Names;
        if (cameras.Count == 0)
        {
            Log.Error("No camera detected on this device!");
            return;
        }
        webCamTexture = cameras[0];
        Log.Warning($"[DeviceCamera] Camera {webCamTexture} found; capturing its picture is not supported in this build");
    }
}
