/*
 * Resamples textures on the GPU in two passes that share a pair of lazily made static materials,
 * so each axis is filtered separately. The task-based batch method does the looping: it calls the
 * single-texture resize per element and hands control back to the frame loop between batches. The
 * scale-factor overload only works out a target size and forwards to it, and the coroutine methods
 * wrap the resulting task for callers that step enumerators. Results keep the index order of the
 * input, and some outcomes return the input array itself, so callers must compare references
 * before disposing of either array.
 */
using System.Collections;
using System.Globalization;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tasks;

namespace Client.Media.Scaling;

/// <summary>
/// GPU resizing with a separable Lanczos-3 filter ("Hidden/Lanczos3_H" along x into dstW × source height, then
/// "Hidden/Lanczos3_V" along y), one texture at a time or as a batch spread over frames. Results are new textures owned
/// by the caller. Main loop only; headless runs give textures of the right size without pixels.
/// </summary>
public static class HighQualityScalerLanczos3
{
    public const string HorizontalShaderName = "Hidden/Lanczos3_H";
    public const string VerticalShaderName = "Hidden/Lanczos3_V";

    /// <summary>
    /// Set together by EnsureMats and then kept for later resizes; each resize overwrites their
    /// size vectors before drawing.
    /// </summary>
    private static Material? _matH;
    private static Material? _matV;

    /// <summary>Both materials exist (made now when both shaders are found).</summary>
    public static bool EnsureMats()
    {
        if (_matH != null && _matV != null) return true;
        var h = ResampleShaders.Find(HorizontalShaderName, "Lanczos3", define: null);
        // Both passes compile the same "Lanczos3" source; the define selects the vertical variant.
        // Find caches by shader name and remembers misses too, so files that were missing at the
        // first lookup stay missing for later calls.
        var v = ResampleShaders.Find(VerticalShaderName, "Lanczos3", define: "LANCZOS_VERTICAL");
        if (h == null || v == null) return false;
        _matH = new Material(h) { Name = HorizontalShaderName };
        _matV = new Material(v) { Name = VerticalShaderName };
        return true;
    }

    public static Texture? ResizeLanczos3(Texture? src, int dstW, int dstH, bool makeNoLongerReadable)
    {
        if (src == null || dstW <= 0 || dstH <= 0) return null;
        if (!EnsureMats())
        {
            Log.Error("Lanczos3 shaders not found.");
            return null;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Lanczos3: src {0}x{1} -> {2}x{3}, mats={4}", src.Width, src.Height, dstW, dstH, _matH != null && _matV != null));
        // The texture belongs to the caller, so its filter mode is saved here and put back in the
        // finally block, even when a draw throws.
        var filter = src.Filter;
        // Point sampling hands the shader single texels; a blending mode would mix neighbours
        // before the Lanczos weights apply.
        src.Filter = TextureFilter.Point;
        RenderTexture? horizontal = null, vertical = null;
        try
        {
            // For 1000x800 to 250x200 the first target is 250x800 and the second 250x200: only one
            // axis changes per pass.
            horizontal = RenderTexturePool.Get(dstW, src.Height);
            vertical = RenderTexturePool.Get(dstW, dstH);
            _matH!.SetVector("_SrcSize", ResampleShaders.SizeVector(src.Width, src.Height));
            _matH.SetVector("_DstSize", ResampleShaders.SizeVector(dstW, src.Height));
            Blitter.Blit(src, horizontal, _matH);
            horizontal.Texture.Filter = TextureFilter.Point;
            // The second pass reads the intermediate, so its source size is dstW by the source
            // height, not the size of src.
            _matV!.SetVector("_SrcSize", ResampleShaders.SizeVector(dstW, src.Height));
            _matV.SetVector("_DstSize", ResampleShaders.SizeVector(dstW, dstH));
            Blitter.Blit(horizontal.Texture, vertical, _matV);
            // The pixels must be turned into a texture of their own before the finally block
            // returns this target to the pool.
            return vertical.ToTexture($"{src.Name} lanczos {dstW}x{dstH}");
        }
        finally
        {
            src.Filter = filter;
            RenderTexturePool.Release(horizontal);
            RenderTexturePool.Release(vertical);
        }
    }

    /// <summary>Resizes batchSize textures per frame (all in one frame when batchSize ≤ 0), waiting one frame after each
    /// batch, the last included. A first texture already at the target returns the same array.</summary>
    public static async Task<Texture?[]?> ScaleTexturesAsync(Texture?[]? sourceTextures, int targetWidth, int targetHeight, int batchSize,
        bool destroySourceTextures)
    {
        if (sourceTextures == null || sourceTextures.Length == 0)
        {
            Log.Error("Source textures array is null or empty.");
            return sourceTextures;
        }
        // Checked once up front, so missing shaders give back the untouched input instead of one
        // error per texture.
        if (!EnsureMats())
        {
            Log.Error("Lanczos3 shaders not found (Hidden/Lanczos3_H or Hidden/Lanczos3_V). Skip scaling.");
            return sourceTextures;
        }
        // Sizes of zero or less become 1, which keeps the size check in ResizeLanczos3 from
        // rejecting every texture.
        var dstW = Math.Max(targetWidth, 1);
        var dstH = Math.Max(targetHeight, 1);
        var first = sourceTextures[0] ?? throw new ArgumentException("[HighQualityScalerLanczos3] The first source texture is null", nameof(sourceTextures));
        if (first.Width == dstW && first.Height == dstH) return sourceTextures;
        var result = new Texture?[sourceTextures.Length];
        var processed = 0;
        while (processed < sourceTextures.Length)
        {
            // Ten textures with batchSize 4 run as 4, 4 and 2; the Math.Min trims the last batch
            // to what is left.
            var batch = batchSize <= 0 ? sourceTextures.Length : Math.Min(batchSize, sourceTextures.Length - processed);
            for (var i = processed; i < processed + batch; i++)
            {
                var source = sourceTextures[i];
                if (source == null)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Source texture at index {0} is null. Skipping.", i));
                    // The slot stays null in the result, so later indices still match the input.
                    continue;
                }
                var resized = ResizeLanczos3(source, dstW, dstH, true);
                if (resized == null)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Lanczos3 resize returned null for texture {0}. Using original texture as fallback.", i));
                    // The result now holds the source itself, so it is not disposed here even when
                    // destroySourceTextures is set.
                    result[i] = source;
                    continue;
                }
                result[i] = resized;
                if (destroySourceTextures) source.Dispose();
            }
            processed += batch;
            await FrameTask.NextFrame();
        }
        return result;
    }

    /// <summary>The target is the first texture's size times the factor (clamped to 0–1), rounded half to even, at
    /// least 1.</summary>
    public static Task<Texture?[]?> ScaleTexturesAsync(Texture?[]? sourceTextures, float scaleFactor, int batchSize, bool destroySourceTextures)
    {
        if (sourceTextures == null || sourceTextures.Length == 0)
        {
            Log.Error("Source textures array is null or empty.");
            return Task.FromResult(sourceTextures);
        }
        var (w, h) = ScaledSize(sourceTextures[0]!, scaleFactor);
        return ScaleTexturesAsync(sourceTextures, w, h, batchSize, destroySourceTextures);
    }

    internal static (int Width, int Height) ScaledSize(Texture first, float scaleFactor)
    {
        // The clamp means a factor can only shrink: 1.5 keeps the first texture's size.
        var f = Math.Clamp(scaleFactor, 0f, 1f);
        // Halves go to the even neighbour: 5 wide at 0.5 is 2.5 and gives 2, 7 wide is 3.5 and
        // gives 4. A width of 1 rounds to 0 and is raised to 1.
        return (Math.Max(1, (int)MathF.Round(f * first.Width, MidpointRounding.ToEven)),
            Math.Max(1, (int)MathF.Round(f * first.Height, MidpointRounding.ToEven)));
    }

    /// <summary>
    /// Not an iterator itself: the call starts the task at once, so the first batch is resized
    /// before the returned enumerator is stepped.
    /// </summary>
    public static IEnumerator ScaleTexturesBatchCoroutine(Texture?[]? sourceTextures, int targetWidth, int targetHeight, int batchSize, bool destroySourceTextures) =>
        Await(ScaleTexturesAsync(sourceTextures, targetWidth, targetHeight, batchSize, destroySourceTextures));

    public static IEnumerator ScaleTexturesBatchCoroutine(Texture?[]? sourceTextures, float scaleFactor, int batchSize, bool destroySourceTextures) =>
        Await(ScaleTexturesAsync(sourceTextures, scaleFactor, batchSize, destroySourceTextures));

    /// <summary>
    /// Being an iterator, this starts nothing until it is first stepped. It yields the inner
    /// routine, so whoever runs it must also step nested enumerators to reach the result.
    /// </summary>
    public static IEnumerator ScaleTexturesCoroutine(Texture?[]? sourceTextures, int targetWidth, int targetHeight, int batchSize, bool destroySourceTextures)
    {
        yield return ScaleTexturesBatchCoroutine(sourceTextures, targetWidth, targetHeight, batchSize, destroySourceTextures);
    }

    public static IEnumerator ScaleTexturesCoroutine(Texture?[]? sourceTextures, float scaleFactor, int batchSize, bool destroySourceTextures)
    {
        yield return ScaleTexturesBatchCoroutine(sourceTextures, scaleFactor, batchSize, destroySourceTextures);
    }

    // Looks once per frame; the completed result is yielded once as the routine's last value.
    private static IEnumerator Await(Task<Texture?[]?> task)
    {
        while (!task.IsCompleted) yield return null;
        // GetResult rethrows a failed task's own exception, not an AggregateException, into
        // whoever steps the routine.
        yield return task.GetAwaiter().GetResult();
    }
}
