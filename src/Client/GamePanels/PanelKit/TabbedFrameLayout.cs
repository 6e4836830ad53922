using System.Numerics;

namespace Client.GamePanels.PanelKit;

/// <summary>
/// Where a panel that slides up over the view keeps its pieces: its size and its closed and open heights, the title,
/// the close cross and the two tabs under the title (named, with their captions).
/// </summary>
internal sealed record TabbedFrameLayout(
    string Name, Vector2 Size, float ClosedY, float OpenedY,
    string Title, float TitleHeight, float TitleTop,
    Vector2 CloseOffset, float CloseFontSize,
    float TabHeight, float TabTop, (string Name, string Caption) LeftTab, (string Name, string Caption) RightTab);
