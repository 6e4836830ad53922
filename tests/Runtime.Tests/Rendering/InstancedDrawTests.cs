/*
 * Draws rows of three cubes through the instanced path in a real window and checks the renderer's
 * draw counters, the pixels of a screenshot and the log. Each test opens the window on the
 * inherited loop, builds a material and a camera, queues one batch and runs a frame; the queued
 * batch is drawn in that frame, so the counters are read after it. Shaders are compiled under
 * unique names, which keeps the tests from sharing cached programs or earlier warnings.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using RL = Raylib_cs.Raylib;

namespace Runtime.Tests.Rendering;

/// <summary>Instanced batches in a real window under the test display (./test.sh runs the suite under xvfb-run).</summary>
public sealed class InstancedDrawTests : LoopTest
{
    /// <summary>
    /// Compiles as a plain shader, because the invalid line is only seen once INSTANCING is
    /// defined. That makes the instanced variant fail while the ordinary one can still draw the
    /// copies.
    /// </summary>
    private const string BrokenWhenInstanced = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #ifdef INSTANCING
        this does not compile;
        #endif
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The copies stand 1.5 apart and are drawn as cubes 0.5 wide, which leaves a gap of 1 between
    /// neighbours for the background checks.
    /// </summary>
    private static readonly Vector3[] Positions = [new(-1.5f, 0f, 0f), new(0f, 0f, 0f), new(1.5f, 0f, 0f)];

    private static Matrix4x4[] Matrices => Positions.Select(p => Matrix4x4.CreateTranslation(p)).ToArray();

    /// <summary>
    /// The keywords are one space-separated string; the empty one enables nothing. The last case
    /// has the material already carry INSTANCING itself, and the batch must still be a single draw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("UNLIT")]
    [InlineData("RIM INSTANCING")]
    public void A_lit_batch_is_one_instanced_draw_call(string keywords)
    {
        using var host = OpenWindow();
        var material = new Material(LitFromRepository()) { Color = Color.FromHex("#E03030") };
        foreach (var keyword in keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries)) material.EnableKeyword(keyword);
        NewCamera();

        Renderer.DrawMeshInstanced(MeshPrimitives.Cube(0.5f, 0.5f, 0.5f), material, Matrices, Positions.Length);
        Loop.RunFrame();

        Assert.Equal(1, Renderer.LastFrameDrawCalls);
        Assert.Equal(1, Renderer.LastFrameInstancedDrawCalls);
    }

    [Fact]
    public void Each_copy_of_a_batch_is_drawn_at_its_own_matrix()
    {
        using var host = OpenWindow();
        var material = new Material(LitFromRepository()) { Color = Color.FromHex("#E03030") };
        material.EnableKeyword("UNLIT");
        var camera = NewCamera();
        // The process id keeps test processes that run at the same time from writing to the same
        // file.
        var shot = Path.Combine(Path.GetTempPath(), $"instanced-{Environment.ProcessId}.png");

        Renderer.DrawMeshInstanced(MeshPrimitives.Cube(0.5f, 0.5f, 0.5f), material, Matrices, Positions.Length);
        // The request has to come before the frame, since the picture is taken while that frame is
        // drawn.
        Screenshot.Request(shot);
        Loop.RunFrame();

        var image = RL.LoadImage(shot);
        try
        {
            Assert.Equal(1, Renderer.LastFrameInstancedDrawCalls);
            foreach (var position in Positions)
            {
                AssertPixel(image, camera, position, red: true);
                // A step of 0.75 lands midway between two copies: next to the cube at 0, which
                // ends at 0.25, the next one starts at 1.25. For the last copy it lands at 2.25,
                // beyond the row.
                AssertPixel(image, camera, position + new Vector3(0.75f, 0f, 0f), red: false);
            }
        }
        finally
        {
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// One shader compiles but lacks the per-copy input, the other fails once INSTANCING is
    /// defined. Both must end in three ordinary draws.
    /// </summary>
    [Theory]
    [InlineData(PlainShader.Vertex, "has no instanceTransform input")]
    [InlineData(BrokenWhenInstanced, "failed to compile; drawing its instanced batches one copy at a time")]
    public void A_shader_that_cannot_draw_instanced_draws_the_copies_one_by_one_and_says_so_once(string vertexSource, string logText)
    {
        using var host = OpenWindow();
        using var capture = LogCapture.Start();
        var material = new Material(Shader.FromSource($"NoInstancing{Guid.NewGuid():N}", vertexSource, PlainShader.Fragment));
        NewCamera();
        var mesh = MeshPrimitives.Cube(0.5f, 0.5f, 0.5f);

        // Two frames are needed to tell a warning given once from one repeated with each batch.
        for (var frame = 0; frame < 2; frame++)
        {
            Renderer.DrawMeshInstanced(mesh, material, Matrices, Positions.Length);
            Loop.RunFrame();
            Assert.Equal(Positions.Length, Renderer.LastFrameDrawCalls);
            Assert.Equal(0, Renderer.LastFrameInstancedDrawCalls);
        }
        Assert.Single(capture.Lines, line => line.Contains(logText, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fails with a readable message when there is no display, before the window is attempted. The
    /// caller owns the host and must dispose of it.
    /// </summary>
    private PlatformHost OpenWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: this test opens a window. Run ./test.sh, which runs dotnet test under xvfb-run -a.");
        return PlatformHost.Attach(Loop, new WindowOptions { Title = "Instancing test", Antialiasing = false, TargetFps = 0 });
    }

    private static Camera NewCamera()
    {
        // The default camera looks down -Z at the row of copies.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, 10f);
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    private static void AssertPixel(Raylib_cs.Image image, Camera camera, Vector3 world, bool red)
    {
        var screen = camera.WorldToScreenPoint(world);
        var x = (int)MathF.Round(screen.X);
        // Screen points count upwards from the bottom while image rows count down from the top, so
        // in an image 720 high a screen Y of 0 is row 719.
        var y = image.Height - 1 - (int)MathF.Round(screen.Y);
        var c = RL.GetImageColor(image, x, y);
        // The material colour #E03030 is (224, 48, 48), so the limits leave room for shading and
        // rounding, while the black background fails the first one.
        var isRed = c.R > 150 && c.G < 100 && c.B < 100;
        Assert.True(isRed == red, $"Pixel at {world} ({x}, {y}) is ({c.R}, {c.G}, {c.B}); expected {(red ? "the copy's red" : "the background")}");
    }

    /// <summary>The game's lit shader as shipped, under a name of its own (the shared "Lit" entry may be cached as missing).</summary>
    private static Shader LitFromRepository()
    {
        // The tests run from a build output folder, so the search climbs from there until it finds
        // the solution file and ends with null at the drive's root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ZibbetGame.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var shaders = Path.Combine(dir.FullName, "resources", "shaders");
        return Shader.FromSource($"LitUnderTest{Guid.NewGuid():N}", File.ReadAllText(Path.Combine(shaders, "Lit.vs")), File.ReadAllText(Path.Combine(shaders, "Lit.fs")));
    }
}
