using System.Globalization;
using Client.Media.Caches;
using Client.Media.Loading;
using Client.Media.Players;
using Client.Media.Upload;
using LocalEngine.Content;
using LocalEngine.Host;
using LocalEngine.ObjectStore;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Media;
using Runtime.RichText;
using Runtime.Tasks;

namespace Client.DevTools;

/// <summary>
/// Finds one issued zibbet file of each format in the embedded engine's object store, loads the four on the still
/// road (<see cref="ZibbetImageLoader.LoadWithHandle"/>, Permanent) and plays the GIF and the WebP on the media road.
/// Keys come from the store's folder, so the scene needs no sign-in; when the store is not listening the still road
/// still finds the pictures in the Permanent folder. The addresses are the configuration's, which follow the engine's
/// store port setting (the smoke test moves the store off its default port, beside other games on the machine).
/// </summary>
internal sealed class MediaLabController : Component
{
    public UIRawImage[] Stills { get; set; } = [];
    public UIRawImage? AnimatedGif { get; set; }
    public UIRawImage? AnimatedWebP { get; set; }
    public RichTextLabel? Status { get; set; }

    protected override void Start() => LoadAsync().Forget("MediaLab.Load");

    private async Task LoadAsync()
    {
        var keys = FindKeys();
        var loaded = 0;
        for (var i = 0; i < MediaLab.StillSlots.Length; i++)
        {
            if (!keys.TryGetValue(MediaLab.StillSlots[i], out var key)) continue;
            var url = S3FileUtils.GetS3FileUrl(key, isIssued: true);
            var handle = await ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent);
            DestroyCancellationToken.ThrowIfCancellationRequested();
            if (handle == null) continue;
            Own(handle);
            Stills[i].Texture = handle.Texture;
            loaded++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[MediaLab] still {0} {1}x{2}", MediaLab.StillSlots[i], handle.Texture.Width, handle.Texture.Height));
        }
        var playing = 0;
        foreach (var (slot, target) in new[] { ("GIF", AnimatedGif), ("WebP", AnimatedWebP) })
        {
            if (target == null || !keys.TryGetValue(slot, out var key)) continue;
            var media = await ZibbetImageLoader.LoadMediaWithHandle(S3FileUtils.GetS3FileUrl(key, isIssued: true), CacheType.Permanent, resizeAnimated: false, 0);
            DestroyCancellationToken.ThrowIfCancellationRequested();
            if (media == null) continue;
            Own(media);
            var player = SceneObject.AddComponent<AnimatedFramesPlayer>(p => p.targetUI = target);
            player.Initialize(media);
            player.Play();
            playing++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[MediaLab] animated {0} {1} frames, playing {2}", slot, player.TotalFrames, player.IsPlaying));
        }
        if (Status != null) Status.Text = $"{loaded} stills, {playing} animations";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[MediaLab] ready: {0} stills, {1} animations", loaded, playing));
    }

    /// <summary>The first issued file of each format, by key order (the seed is the same in every install).</summary>
    internal static Dictionary<string, string> FindKeys()
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!EmbeddedEngine.TryGetShared(out var engine, out var error))
        {
            Log.Error("[MediaLab] No embedded engine: " + error);
            return keys;
        }
        var folder = engine.Host.Module<ContentModule>()?.Folder;
        var bucket = folder == null ? null : Path.Combine(folder.Root, ObjectBuckets.Issued);
        if (bucket == null || !Directory.Exists(bucket)) return keys;
        foreach (var file in Directory.GetFiles(bucket).Order(StringComparer.Ordinal))
        {
            var head = new byte[64];
            using (var stream = File.OpenRead(file)) _ = stream.Read(head);
            var slot = ImageHeader.FormatOf(head) switch
            {
                ImageFormat.Png => "PNG",
                ImageFormat.Jpeg => "JPEG",
                ImageFormat.Gif => "GIF",
                ImageFormat.WebP => "WebP",
                _ => null,
            };
            if (slot != null) keys.TryAdd(slot, Path.GetFileName(file));
        }
        return keys;
    }
}
