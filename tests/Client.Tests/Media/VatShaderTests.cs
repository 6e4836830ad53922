/*
 * Plays a baked receipt clip in a real window, to show that the VAT shader loads and that the
 * animator drives it. A camera, a mesh with the VAT material and an animator holding two clips are
 * set up, then a few frames are drawn. The results are read from the log and from the material,
 * not from pixels.
 */
using System.Numerics;
using Client.Media.Vat;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.Media;

/// <summary>The VAT shader in a real window under the test display (./test.sh runs the suite under xvfb-run).</summary>
public sealed class VatShaderTests : MediaTest
{
    [Fact]
    public void The_receipt_plays_its_baked_clip_through_the_vat_shader()
    {
        // Fails early with a usable message, before the window is opened.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: run ./test.sh, which runs dotnet test under xvfb-run.");
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "VAT test", Width = 64, Height = 64, Antialiasing = false, TargetFps = 0 });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 3f);
        var mesh = ReceiptVatClips.ReceiptMesh();
        var receipt = new SceneObject("Receipt");
        receipt.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(Shader.Find("VAT")) { MainTexture = Texture.Solid(Color.White) };
        });
        var animator = receipt.AddComponent<VATAnimator>(a => a._animationClipsList = [ReceiptVatClips.Appear(mesh), ReceiptVatClips.Drop(mesh)]);
        // The clip list has to be in place before this call, which selects from it.
        animator.RestartAnimationList();

        animator.StartRoutine(animator.PlayFinishedAnimation(0));
        Loop.RunFrames(3);

        // Shader trouble shows up only as a log line, so its absence is the check.
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("[Shader] Shader \"VAT\"", StringComparison.Ordinal));
        Assert.Equal(0f, animator.Material!.GetFloat("_Is_Stop"));
    }
}
