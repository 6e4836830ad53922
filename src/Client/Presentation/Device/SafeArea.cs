namespace Client.Presentation.Device;

/// <summary>The device's safe area: its size and insets in pixels, and the density scale (dpi / 144) that turns
/// pixel insets into interface units.</summary>
internal readonly record struct SafeArea(float Width, float Height, float Top, float Bottom, float Left, float Right, float Scale);
