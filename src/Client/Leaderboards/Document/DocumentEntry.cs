using Client.Accounts.Scenes;
using Client.Leaderboards.Chart;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Leaderboards.Document;

/// <summary>The home screen's way to the document leaderboard: a Leaderboard button under the settings.</summary>
internal static class DocumentEntry
{
    public const string ButtonName = "Leaderboard";

    public static UIButton Add(SceneObject canvas)
    {
        var screen = DocumentScreen.Add(canvas.Scene);
        var button = AccountsUi.CentredOnWidth(AccountsUi.Button(canvas, ButtonName, LeaderboardTexts.Shown(LeaderboardTexts.Open), 102, 509, 200, 44, "#2A3348", AccountsUi.Text, 17));
        button.OnClick += () => screen.SceneObject.SetActive(true); // the button's own handler: it goes with the button
        return button;
    }
}
