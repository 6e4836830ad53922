using System.Numerics;
using Runtime.Geometry;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Text;
using RL = Raylib_cs.Raylib;

namespace Runtime.UIDocuments;

/// <summary>
/// Drawing for one element inside the UI pass, in the element's local units (origin at its top-left; its
/// translate, rotate and scale and the panel scale are already applied). Colours are multiplied by the
/// element's opacity (its own and its ancestors').
/// </summary>
public sealed class UIDrawContext
{
    internal UIDrawContext()
    {
    }

    /// <summary>Combined opacity of the element and its ancestors.</summary>
    public float Opacity { get; internal set; } = 1f;

    /// <summary>Pixels per panel unit (text is rasterised at this scale for crisp glyphs).</summary>
    public float PanelScale { get; internal set; } = 1f;

    public Color Fade(Color c) => c with { A = c.A * Opacity };

    public void FillRect(Rect rect, Color color, float radius = 0f)
    {
        if (!AppWindow.IsOpen) return;
        color = Fade(color);
        if (color.A <= 0f) return;
        if (radius > 0f) Draw2D.RoundedRect(rect, radius, color, 10);
        else Draw2D.Rect(rect, color);
    }

    public void StrokeRect(Rect rect, float thickness, Color color, float radius = 0f)
    {
        if (!AppWindow.IsOpen || thickness <= 0f) return;
        color = Fade(color);
        if (color.A <= 0f) return;
        if (radius > 0f) Draw2D.RoundedRectOutline(rect, radius, thickness, color, 10);
        else Draw2D.RectOutline(rect, thickness, color);
    }

    public void Image(Texture texture, Rect rect, Color tint)
    {
        if (!AppWindow.IsOpen) return;
        tint = Fade(tint);
        if (tint.A <= 0f) return;
        Draw2D.Texture(texture, rect, tint);
    }

    /// <summary>Lines from <paramref name="position"/>, each at <paramref name="alignment"/> (0 left, 0.5 centre, 1 right) of <paramref name="blockWidth"/>.</summary>
    public void Text(string text, Vector2 position, Font font, float size, Color color, float alignment = 0f, float blockWidth = 0f)
    {
        if (!AppWindow.IsOpen || string.IsNullOrEmpty(text)) return;
        color = Fade(color);
        if (color.A <= 0f) return;
        font.Draw(text, position, size, color, 0f, alignment, blockWidth);
    }

    /// <summary>Draws the triangles of custom content.</summary>
    public void Meshes(MeshGenerationContext context)
    {
        if (!AppWindow.IsOpen || context.Meshes.Count == 0) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        foreach (var mesh in context.Meshes)
        {
            var indices = mesh.Indices;
            var vertices = mesh.Vertices;
            Raylib_cs.Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                for (var k = 0; k < 3; k++)
                {
                    var idx = indices[i + k];
                    if (idx >= vertices.Length) continue;
                    var v = vertices[idx];
                    var c = Fade(v.Tint).ToRaylib();
                    Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Raylib_cs.Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
            }
            Raylib_cs.Rlgl.End();
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
    }

    internal static void PushScissor(Rect guiPixels) => RL.BeginScissorMode((int)MathF.Floor(guiPixels.X), (int)MathF.Floor(guiPixels.Y), (int)MathF.Ceiling(guiPixels.Width), (int)MathF.Ceiling(guiPixels.Height));
}
