using Runtime.Geometry;

namespace Client.Presentation.Device;

/// <summary>What <see cref="UISafeArea"/> reads of the screen: the safe rectangle (pixels, origin bottom-left), the
/// density in dots per inch (0 when unknown) and the screen size in pixels.</summary>
internal readonly record struct SafeAreaScreen(Rect SafeRect, float Dpi, int Width, int Height);
