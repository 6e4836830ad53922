using System.Numerics;
using Runtime.Logging;
using Runtime.Platform;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Runtime.Rendering;

/// <summary>
/// Boxes, rounded boxes, rings, discs and thick lines in the window with the edges 4× multisampling gives them:
/// the fragment shader tests the shape at the four standard sample positions of each pixel and covers the pixel by
/// the share inside, which is what resolving a multisampled window yields for one flat-coloured shape. The window
/// and the frame buffer of frames with 3D are single-sampled (see <see cref="MultisampleTarget"/>), so this keeps 2D
/// shapes looking as multisampling drew them.
/// Render textures were never multisampled and keep raylib's own shapes. Main thread, in the Draw phase.
/// </summary>
internal static class SmoothShapes
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        out vec4 tint;
        void main()
        {
            local = vertexTexCoord;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // shape: half width, half height, corner radius, ring thickness (0 = filled). A ring lies outside the box,
    // between it and the box grown by the thickness (corners grow with it, sharp ones stay sharp).
    private const string FragmentSource = """
        #version 330
        in vec2 local;
        in vec4 tint;
        uniform vec4 shape;
        out vec4 finalColor;
        float box(vec2 p, vec2 halfSize, float radius)
        {
            vec2 q = abs(p) - halfSize + radius;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
        }
        bool inside(vec2 p)
        {
            if (shape.w <= 0.0) return box(p, shape.xy, shape.z) <= 0.0;
            float outerRadius = shape.z > 0.0 ? shape.z + shape.w : 0.0;
            return box(p, shape.xy + shape.w, outerRadius) <= 0.0 && box(p, shape.xy, shape.z) > 0.0;
        }
        void main()
        {
            vec2 dx = dFdx(local);
            vec2 dy = dFdy(local);
            const vec2 samples[4] = vec2[4](vec2(-0.125, -0.375), vec2(0.375, -0.125), vec2(-0.375, 0.125), vec2(0.125, 0.375));
            float covered = 0.0;
            for (int i = 0; i < 4; i++) covered += inside(local + dx * samples[i].x - dy * samples[i].y) ? 1.0 : 0.0;
            if (covered == 0.0) discard;
            finalColor = vec4(tint.rgb, tint.a * covered * 0.25);
        }
        """;

    private static Raylib_cs.Shader _shader;
    private static int _shapeLocation = -1;
    private static bool _loaded, _failed;

    /// <summary>True while 2D drawing goes to the single-sampled window with antialiasing on and the shader is
    /// usable; a frame with 3D draws into the multisampled target, where raylib's own shapes get their edges.</summary>
    public static bool Active => AppWindow.Antialiasing && GraphicsDevice.Target == null && MultisampleTarget.Bound is not { IsMultisampled: true } && Load();

    /// <summary>
    /// Draws a shape centred at <paramref name="centre"/> whose width runs along the unit <paramref name="axis"/>
    /// (GUI points): a box of <paramref name="half"/> size with corners of <paramref name="radius"/>, or the ring
    /// of <paramref name="ring"/> thickness around it.
    /// </summary>
    public static void Draw(Vector2 centre, Vector2 axis, Vector2 half, float radius, float ring, Color color)
    {
        // One pixel of margin: samples of the edge pixels fall outside the shape itself.
        var extent = half + new Vector2(ring + 1f);
        var across = new Vector2(-axis.Y, axis.X);
        var alongEdge = axis * extent.X;
        var acrossEdge = across * extent.Y;
        var c = color.ToRaylib();
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _shapeLocation, new Vector4(half.X, half.Y, radius, ring), Raylib_cs.ShaderUniformDataType.Vec4);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre - alongEdge - acrossEdge, -extent.X, -extent.Y);
        Corner(centre - alongEdge + acrossEdge, -extent.X, extent.Y);
        Corner(centre + alongEdge + acrossEdge, extent.X, extent.Y);
        Corner(centre + alongEdge - acrossEdge, extent.X, -extent.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Ending the shader draws the quad while this shape's uniform is still set.
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector2 at, float localX, float localY)
    {
        Rlgl.TexCoord2f(localX, localY);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static bool Load()
    {
        if (_loaded) return true;
        if (_failed) return false;
        _shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        _shapeLocation = RL.IsShaderValid(_shader) ? RL.GetShaderLocation(_shader, "shape") : -1;
        if (_shapeLocation < 0)
        {
            _failed = true;
            Log.Warning("[SmoothShapes] The smooth-shape shader did not build; 2D shapes draw with hard edges");
            return false;
        }
        _loaded = true;
        return true;
    }

    /// <summary>Forgets the shader; call before the window closes.</summary>
    public static void Shutdown()
    {
        if (_loaded) RL.UnloadShader(_shader);
        _loaded = _failed = false;
        _shapeLocation = -1;
    }
}
