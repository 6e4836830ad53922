using Runtime.Rendering;

namespace Client.Media.Scaling;

/// <summary>Bicubic GPU resize and a halving pyramid for large reductions. Results are new textures owned by the
/// caller. Main loop only.</summary>
public static class HighQualityScaler
{
    public const string BicubicShaderName = "Hidden/BicubicResample";

    private static Material? _bicubicMat;

    public static Material? BicubicMat
    {
        get
        {
            if (_bicubicMat == null && ResampleShaders.Find(BicubicShaderName, "BicubicResample", define: null) is { } shader)
                _bicubicMat = new Material(shader) { Name = BicubicShaderName };
            return _bicubicMat;
        }
    }

    public static Texture ResizeBicubic(Texture src, int dstW, int dstH, bool makeNoLongerReadable)
    {
        var target = RenderTexturePool.Get(dstW, dstH);
        try
        {
            var material = BicubicMat;
            material?.SetVector("_SrcSize", ResampleShaders.SizeVector(src.Width, src.Height));
            Blitter.Blit(src, target, material);
            return target.ToTexture($"{src.Name} bicubic {dstW}x{dstH}");
        }
        finally
        {
            RenderTexturePool.Release(target);
        }
    }

    /// <summary>Halves (whole-number division, not below the target) while a side is more than twice the target, then
    /// copies to the target. The source keeps the trilinear filter mode afterwards.</summary>
    public static Texture DownscalePyramid(Texture src, int dstW, int dstH, bool makeNoLongerReadable)
    {
        RenderTexture? intermediate = null;
        RenderTexture? final = null;
        try
        {
            var current = src;
            foreach (var (w, h) in PyramidSteps(src.Width, src.Height, dstW, dstH))
            {
                var next = RenderTexturePool.Get(w, h);
                current.Filter = TextureFilter.Trilinear;
                Blitter.Blit(current, next);
                RenderTexturePool.Release(intermediate);
                intermediate = next;
                current = next.Texture;
            }
            final = RenderTexturePool.Get(dstW, dstH);
            Blitter.Blit(current, final);
            return final.ToTexture($"{src.Name} pyramid {dstW}x{dstH}");
        }
        finally
        {
            RenderTexturePool.Release(final);
            RenderTexturePool.Release(intermediate);
        }
    }

    /// <summary>The sizes the pyramid draws before its final copy.</summary>
    internal static List<(int Width, int Height)> PyramidSteps(int width, int height, int dstW, int dstH)
    {
        var steps = new List<(int, int)>();
        int w = width, h = height;
        while (h > 2 * dstH || w > 2 * dstW)
        {
            w = Math.Max(w / 2, dstW);
            h = Math.Max(h / 2, dstH);
            steps.Add((w, h));
        }
        return steps;
    }
}
