using System.Numerics;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// The drawn form of a world-space canvas: an off-screen target holding its elements and a quad in the canvas's
/// plane showing it. Made on first draw (never headless) and remade when the canvas's pixel size changes.
/// </summary>
internal sealed class WorldCanvasSurface : IDisposable
{
    public WorldCanvasSurface(Canvas canvas, int width, int height)
    {
        Width = width;
        Height = height;
        Target = new RenderTexture(width, height, depth: false);
        Target.Texture.Filter = TextureFilter.Bilinear;
        var size = canvas.WorldSize;
        Renderer = canvas.SceneObject.AddComponent<MeshRenderer>();
        Renderer.Mesh = Quad(size.X, size.Y);
        Renderer.Material = new Material { Name = $"{canvas.Name} canvas", MainTexture = Target.Texture, Transparent = true };
        Renderer.Material.EnableKeyword("UNLIT");
    }

    public int Width { get; }
    public int Height { get; }
    public RenderTexture Target { get; }
    public MeshRenderer Renderer { get; }

    // The target is stored bottom-up, so v runs from the bottom edge here (the stock quad has v = 0 at the top).
    private static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitZ;
        var hw = width / 2f;
        var hh = height / 2f;
        var a = b.AddVertex(new Vector3(-hw, -hh, 0f), n, new Vector2(0f, 0f));
        var c = b.AddVertex(new Vector3(hw, -hh, 0f), n, new Vector2(1f, 0f));
        var d = b.AddVertex(new Vector3(hw, hh, 0f), n, new Vector2(1f, 1f));
        var e = b.AddVertex(new Vector3(-hw, hh, 0f), n, new Vector2(0f, 1f));
        b.AddQuad(a, c, d, e);
        return b.Build("World canvas quad");
    }

    public void Dispose()
    {
        // The renderer goes at the end of the frame; until then it must not draw the freed quad and picture.
        var quad = Renderer.Mesh;
        Renderer.Visible = false;
        Renderer.Mesh = null;
        if (Renderer.IsAlive) Core.SceneObject.Destroy(Renderer);
        quad?.Dispose();
        Target.Dispose();
    }
}
