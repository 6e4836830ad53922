using System.Numerics;
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Spectator;

/// <summary>Builds the spectator bar at the bottom of a canvas, closed below it; the view's panel switcher opens it while the view
/// watches another game.</summary>
public static class SpectatorBarBuilder
{
    public static readonly Vector2 Size = new(396f, 58f);
    private const float OpenedY = 8f, ClosedY = -80f;

    public static SpectatorPanelUI Create(SceneObject canvas, BlockSessionContext context)
    {
        var root = PanelUi.Frame(canvas, "Spectator Bar", new Vector2(0.5f, 0f), Size, new Vector2(0f, OpenedY));
        var names = new[] { "REPLAY", "SEARCH", "← PREV", "NEXT →", "EXIT" };
        var faces = new[] { PanelArt.Violet, PanelArt.Teal, PanelArt.Gold, PanelArt.Gold, PanelArt.Ruby };
        var buttons = new UIButton[names.Length];
        const float width = 72f, gap = 4f;
        var left = (Size.X - names.Length * width - (names.Length - 1) * gap) / 2f;
        for (var i = 0; i < names.Length; i++)
            buttons[i] = PanelUi.Button(root, names[i] + " Button", new Vector2(0f, 0.5f), new Vector2(width, 42f), new Vector2(left + i * (width + gap), 0f),
                PanelArt.Button(faces[i]), names[i], 12f, i == 4 ? Color.White : Color.FromHex("#1B1F2B"));
        PanelButtonSounds.Hover(buttons);
        var bar = root.AddComponent<SpectatorPanelUI>(p =>
        {
            p._sessionContext = context;
            p._replayButton = buttons[0];
            p._searchButton = buttons[1];
            p._previousButton = buttons[2];
            p._nextButton = buttons[3];
            p._exitButton = buttons[4];
        });
        // Below the screen until the view's panel switcher brings it up for watching another game.
        PanelUi.Sliding(root, new Vector3(0f, ClosedY, 0f), new Vector3(0f, OpenedY, 0f));
        root.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, ClosedY);
        return bar;
    }
}
