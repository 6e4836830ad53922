using System.Numerics;
using Runtime.Rendering;

namespace Client.Media.Vat;

/// <summary>
/// The receipt's baked vertex-animation clips, baked here at start from the receipt strip: "appear" unrolls the paper
/// downwards row by row, "drop" curls it forward and lets it fall. Offsets are stored in RGB as offset / 2 × 0.5 + 0.5
/// (the VAT shader's extent), one texel per vertex, frames one after another.
/// </summary>
public static class ReceiptVatClips
{
    public const float Extent = 2f;
    public const int Rows = 8, FrameRate = 30, FrameCount = 30;
    private const float Width = 0.8f, Height = 1.2f;

    /// <summary>A strip of (Rows + 1) × 2 vertices, top row first, facing +z.</summary>
    public static Mesh ReceiptMesh()
    {
        var vertices = new Vector3[(Rows + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        for (var r = 0; r <= Rows; r++)
        {
            for (var c = 0; c < 2; c++)
            {
                var i = r * 2 + c;
                vertices[i] = new Vector3((c - 0.5f) * Width, Height / 2 - r * Height / Rows, 0f);
                normals[i] = Vector3.UnitZ;
                uvs[i] = new Vector2(c, (float)r / Rows);
            }
        }
        var indices = new List<ushort>();
        for (var r = 0; r < Rows; r++)
        {
            var a = (ushort)(r * 2);
            indices.AddRange([a, (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 3)]);
        }
        return new Mesh("Receipt", vertices, normals, uvs, [.. indices]);
    }

    public static VATAnimationClip Appear(Mesh mesh) => Bake(mesh, (v, t) =>
    {
        // Rows below the unrolled edge wait folded up at the top.
        var row = (Height / 2 - v.Y) / Height;
        var edge = t * 1.1f;
        return row > edge ? new Vector3(0f, Height * (row - edge), -0.02f * (row - edge)) : Vector3.Zero;
    });

    public static VATAnimationClip Drop(Mesh mesh) => Bake(mesh, (v, t) =>
    {
        var row = (Height / 2 - v.Y) / Height;
        var curl = t * t * 0.6f * row;
        return new Vector3(0f, -1.4f * t * t, curl);
    });

    private static VATAnimationClip Bake(Mesh mesh, Func<Vector3, float, Vector3> offsetAt)
    {
        var count = mesh.Vertices.Length;
        var pixels = new byte[count * FrameCount * 4];
        for (var f = 0; f < FrameCount; f++)
        {
            var t = f / (float)(FrameCount - 1);
            for (var i = 0; i < count; i++)
            {
                var o = Vector3.Clamp(offsetAt(mesh.Vertices[i], t) / Extent, -Vector3.One, Vector3.One) * 0.5f + new Vector3(0.5f);
                var p = (f * count + i) * 4;
                pixels[p] = (byte)MathF.Round(o.X * 255f);
                pixels[p + 1] = (byte)MathF.Round(o.Y * 255f);
                pixels[p + 2] = (byte)MathF.Round(o.Z * 255f);
                pixels[p + 3] = 255;
            }
        }
        var texture = Texture.FromPixels(count, FrameCount, pixels, "receipt vat");
        texture.Filter = TextureFilter.Point;
        return new VATAnimationClip
        {
            _VATTexture = texture,
            _vertexCount = count,
            _animationLength = FrameCount / (float)FrameRate,
            _frameRate = FrameRate,
            _frameCount = FrameCount,
            _frameStep = 1,
        };
    }
}
