/*
 * Assembles the common frame of a two-tab sliding panel from a layout and returns its pieces, so
 * that the caller can add content under Root and wire up the buttons. Create attaches only hover
 * sounds; what a click on the close cross or a tab does is left to the caller.
 */
using System.Numerics;
using Client.Presentation.Widgets;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.PanelKit;

/// <summary>The pieces of a panel that slides up over the view: its frame, the slide, the close cross and the two tabs.</summary>
internal sealed record TabbedFrame(SceneObject Root, SlidingPanel Slide, UIButton Close, UIButton LeftTab, UIButton RightTab)
{
    /// <summary>
    /// The zero height is only a placeholder: Create replaces it with the layout's TitleHeight.
    /// </summary>
    private static readonly Vector2 TitleWidth = new(300f, 0f), CloseSize = new(30f, 30f);
    private const float TabWidth = 176f;

    public static TabbedFrame Create(SceneObject canvas, TabbedFrameLayout layout)
    {
        // Placed at the same height as the slide's closed position, so the panel starts out
        // closed.
        var root = PanelUi.Frame(canvas, layout.Name, PanelUi.Centre, layout.Size, new Vector2(0f, layout.ClosedY));
        var slide = PanelUi.Sliding(root, new Vector3(0f, layout.ClosedY, 0f), new Vector3(0f, layout.OpenedY, 0f));
        var title = PanelUi.Node(root, "Title", new Vector2(0.5f, 1f), TitleWidth with { Y = layout.TitleHeight }, new Vector2(0f, -layout.TitleTop));
        PanelUi.Text(title, "Text", layout.Title, 20f, PanelUi.GoldText);
        var close = PanelUi.CloseButton(root, CloseSize, layout.CloseOffset, layout.CloseFontSize);
        var tab = new Vector2(TabWidth, layout.TabHeight);
        var left = Tab(root, layout.LeftTab, true, tab, layout.TabTop);
        var right = Tab(root, layout.RightTab, false, tab, layout.TabTop);
        PanelButtonSounds.Hover(close, left, right);
        return new TabbedFrame(root, slide, close, left, right);
    }

    // 12 pixels in from its edge; the left tab starts chosen.
    private static UIButton Tab(SceneObject root, (string Name, string Caption) tab, bool left, Vector2 size, float top)
    {
        // The empty caption keeps Button from adding its own dark rich-text label; the plain label
        // added next is the tab's caption. The top distance is negated because offsets grow
        // upwards from the top anchor.
        var button = PanelUi.Button(root, tab.Name, new Vector2(left ? 0f : 1f, 1f), size, new Vector2(left ? 12f : -12f, -top), PanelArt.Tab(left), "");
        PanelUi.Text(button.SceneObject, "Caption", tab.Caption, 14f, PanelUi.TextColor);
        return button;
    }
}
