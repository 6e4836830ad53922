using Client.Media.Scaling;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.DevTools.MediaTests;

/// <summary>Resizes a texture with the GPU Lanczos-3 scaler at start and shows the result, or a bilinear copy without the scaler's shaders.</summary>
public sealed class TextureScalerTest : Component
{
    public Texture? sourceTexture;
    public (int X, int Y) targetSize = (256, 256);
    public UIRawImage? targetImage;
    public bool makeNoLongerReadable = true;

    /// <summary>The GPU scaler; the media layer's unless replaced (tests).</summary>
    internal Func<Texture, int, int, bool, Texture?> Lanczos { get; set; } = HighQualityScalerLanczos3.ResizeLanczos3;

    /// <summary>The texture shown, once made.</summary>
    public Texture? Result { get; private set; }

    protected override void Start()
    {
        if (sourceTexture == null)
        {
            Log.Error("[TextureScalerTest] Source Texture is not assigned.");
            return;
        }
        targetImage ??= GetComponent<UIRawImage>();
        if (targetImage == null)
        {
            Log.Error("[TextureScalerTest] No target image is assigned or found on " + Name + ".");
            return;
        }
        var (width, height) = targetSize;
        if (width <= 0 || height <= 0)
        {
            Log.Error("[TextureScalerTest] Target size must be > 0.");
            return;
        }
        Result = Lanczos(sourceTexture, width, height, makeNoLongerReadable);
        if (Result == null)
        {
            Log.Warning("[TextureScalerTest] Lanczos3 shaders not found, fallback to simple bilinear blit.");
            Result = FallbackBilinear(sourceTexture, width, height, makeNoLongerReadable);
        }
        targetImage.Texture = Result;
        // The native size: the image takes the texture's pixels at 100 per unit of the reference canvas.
        if (targetImage.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new System.Numerics.Vector2(Result.Width, Result.Height);
        Own(Result);
    }

    /// <summary>A bilinear copy through a temporary render target, the source's filter restored afterwards.</summary>
    public static Texture FallbackBilinear(Texture source, int width, int height, bool makeNoLongerReadable)
    {
        if (!AppWindow.IsOpen) return Texture.FromPixels(width, height, new byte[width * height * 4], source.Name + " bilinear");
        var filter = source.Filter;
        source.Filter = TextureFilter.Bilinear;
        var target = new RenderTexture(width, height);
        try
        {
            Blitter.Blit(source, target);
            return target.ToTexture(source.Name + " bilinear", keepCpuCopy: !makeNoLongerReadable);
        }
        finally
        {
            target.Dispose();
            source.Filter = filter;
        }
    }
}
