using System.Numerics;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Menu;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Color = Runtime.Rendering.Color;

namespace Client.Leaderboards.Chart;

/// <summary>The in-game menu's way to the chart: a Leaderboard button sharing the spectate button's row.</summary>
internal static class ChartEntry
{
    public const string ButtonName = "Leaderboard Button";

    /// <summary>Adds the chart screen to the card's scene and a button beside <paramref name="spectate"/> that opens it.</summary>
    public static UIButton AddToMenu(SceneObject card, UIButton spectate)
    {
        var chart = ChartScreen.Add(card.Scene);
        var row = spectate.GetComponent<RectTransform>()!;
        var width = row.SizeDelta.X;
        var half = (width - 8f) / 2f;
        var centre = row.AnchorMin.X;
        row.SizeDelta = row.SizeDelta with { X = half };
        row.AnchoredPosition += new Vector2(-(half + 8f) / 2f, 0f);
        var (button, caption) = PanelUi.FlatButton(card, ButtonName, LeaderboardTexts.Shown(LeaderboardTexts.Open),
            new Vector2(centre, row.AnchorMin.Y), new Vector2(half, row.SizeDelta.Y), Color.FromHex("#3B3157"), Color.FromHex("#F5E6B8"));
        button.GetComponent<RectTransform>()!.AnchoredPosition = row.AnchoredPosition + new Vector2(half + 8f, 0f);
        caption.FontName = Runtime.Text.FontLibrary.BoldName;
        button.SceneObject.AddComponent<MenuButtonSounds>();
        button.OnClick += () => chart.SceneObject.SetActive(true); // the button's own handler: it lives as long as the menu
        return button;
    }
}
