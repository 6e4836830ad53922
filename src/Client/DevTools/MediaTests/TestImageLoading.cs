using Client.Media.Caches;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Tasks;

namespace Client.DevTools.MediaTests;

/// <summary>Loads one picture through the in-memory image cache into an image, for a scene button.</summary>
public sealed class TestImageLoading : Component
{
    public UIImage? Image;
    public string url = "";

    protected override void Start() => Own(DeveloperCommands.Offer(nameof(TestImageLoading), "Load image", LoadImage));

    public void LoadImage() => LoadAsync().Forget("[TestImageLoading] Load");

    internal async Task LoadAsync()
    {
        var texture = await SessionImageLoader.Load(url);
        // The whole picture, centred.
        if (Image != null) Image.Texture = texture;
    }
}
