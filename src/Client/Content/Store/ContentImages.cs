using Client.Content.Art;
using Client.Media.Caches;
using Runtime.UIDocuments;

namespace Client.Content.Store;

/// <summary>Puts pictures from the session's image cache on document elements.</summary>
internal static class ContentImages
{
    /// <summary>Loads <paramref name="url"/> and makes it the element's background; a missing address loads nothing.</summary>
    public static async Task LoadImageAsync(string? url, VisualElement? target)
    {
        if (string.IsNullOrEmpty(url)) return;
        var texture = await SessionImageLoader.Load(url);
        if (texture != null && target != null) target.Style.BackgroundImage = texture;
    }

    /// <summary>The packaged coin in place of a picture: drawn <paramref name="size"/> square (120 by default) in the middle of the element.</summary>
    public static void ShowCoin(VisualElement target, float size = 120f)
    {
        target.Style.BackgroundImage = null;
        if (target.Q("ZibbetCoin") is { } shown)
        {
            shown.Style.Display = DisplayStyle.Flex;
            return;
        }
        var coin = new VisualElement { Name = "ZibbetCoin", PickingMode = PickingMode.Ignore };
        coin.AddToClassList("zibbet-coin");
        coin.Style.BackgroundImage = ContentArt.Get(ContentArt.CoinPath);
        coin.Style.Width = size;
        coin.Style.Height = size;
        target.Add(coin);
    }
}
