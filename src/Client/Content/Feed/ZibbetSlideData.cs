namespace Client.Content.Feed;

/// <summary>What the feed hands a slide: the zibbet, its place in the feed and the seconds already counted for it.</summary>
internal sealed record ZibbetSlideData(string id, string title, string description, int index, string image, int seconds, bool minted);
