/*
 * Calls Adjust on the two camera components with explicit screen sizes, so no real window size
 * enters the result. Both compare the screen's aspect with the reference 720 / 1280 = 0.5625 and
 * move or widen the camera by the quotient.
 */
using System.Numerics;
using Client.Presentation.Device;
using Client.Tests.Session;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.Presentation.Device;

public sealed class CameraAdjusterTests : IDisposable
{
    private readonly SessionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// For 600 x 1600 the aspect is 0.375, and 0.5625 / 0.375 = 1.5 turns -10 into -15. Wider
    /// screens keep the factor 1.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, -10f)] // the reference aspect
    [InlineData(1280, 720, -10f)] // wider than the reference
    [InlineData(600, 1600, -15f)] // narrower: moved back by reference aspect / screen aspect
    public void Screen_camera_moves_back_only_on_screens_narrower_than_the_reference(int w, int h, float z)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(1, 2, -10);
        var adjuster = new SceneObject("Adjuster").AddComponent<ScreenCameraAdjuster>(a => a._camera = camera);
        // Matches the camera's own z, so the expected depth is this value times the factor.
        adjuster._initialZ = -10;
        adjuster.Adjust(w, h);
        Assert.Equal(new Vector3(1, 2, z), camera.Transform.Position);
    }

    [Fact]
    public void Safe_area_adjuster_scales_the_ortho_size_and_the_perspective_depth_by_the_aspect_factor()
    {
        var ortho = new SceneObject("Ortho").AddComponent<Camera>(c => c.OrthographicSize = 5);
        var perspective = new SceneObject("Perspective").AddComponent<Camera>();
        perspective.Transform.Position = new Vector3(1, 2, -8);
        var adjuster = new SceneObject("Adjuster").AddComponent<SafeAreaAdjuster>(a =>
        {
            a._orthoCamera = ortho;
            a._perspectiveCamera = perspective;
        });
        adjuster.Adjust(540, 1920); // half the reference aspect: factor 2
        Assert.Equal(10f, ortho.OrthographicSize, 4);
        // Only the depth is scaled, -8 * 2 = -16; x and y must stay as they were.
        Assert.Equal(new Vector3(1, 2, -16), perspective.Transform.Position);
    }
}
