using System.Numerics;
using Client.Accounts.Nickname;
using Client.Accounts.Scenes;
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.GamePanels.Menu;

/// <summary>
/// Builds the in-game menu on the view's canvas: a dimmed backdrop, the card with continue, spectate, log out and
/// quit that slides up from below, and the corner button that brings it back.
/// </summary>
internal static class GameMenu
{
    public const float SlideDistance = 720f;

    public static MenuUI Build(SceneObject canvas, BlockSessionContext context, GameSessionController? controller, ErrorRetryPanel errors)
    {
        var corner = PanelUi.FlatButton(canvas, "Menu Button", "Menu", new Vector2(0.08f, 0.972f), new Vector2(56, 22), Color.FromHex("#2E3646"), Color.FromHex("#C9D3E6"), 12f);
        corner.Button.SceneObject.SetActive(false);

        var root = new SceneObject("Menu", canvas);
        root.SetActive(false);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var group = root.AddComponent<CanvasGroup>();
        var backdrop = PanelUi.Flat(root, "Backdrop", PanelUi.Centre, new Vector2(405, 720), Color.FromHex("#05080DB3"), 0f);
        var card = PanelUi.Flat(root, "Card", new Vector2(0.5f, 0.42f), new Vector2(300, 330), Color.FromHex("#161D29"), 18f);
        var cardObject = card.SceneObject;
        PanelUi.Label(cardObject, "Title", "ZIBBET GAME", new Vector2(0.5f, 0.88f), new Vector2(260, 34), 26f, Color.FromHex("#F5E6B8"), bold: true);
        PanelUi.Label(cardObject, "Subtitle", "Climb the stack one block at a time", new Vector2(0.5f, 0.78f), new Vector2(260, 20), 12f, Color.FromHex("#8C93A1"));
        var proceed = PanelUi.FlatButton(cardObject, "Continue Button", "Continue", new Vector2(0.5f, 0.6f), new Vector2(220, 46), Color.FromHex("#E8B64C"), Color.FromHex("#1B1F2B"), 20f);
        // The name of the game that goes on stands over the button; with no game yet the line is empty.
        var gameName = PanelUi.Label(cardObject, "Continue Name", "", new Vector2(0.5f, 0.715f), new Vector2(220, 16), 13f, Color.FromHex("#E8B64C"), bold: true);
        proceed.Button.SceneObject.AddComponent<ContinueNameSetter>(s => s._continueTextField = gameName);
        var spectate = PanelUi.FlatButton(cardObject, "Spectate Button", "Spectate", new Vector2(0.5f, 0.42f), new Vector2(220, 36), Color.FromHex("#2E3646"), Color.FromHex("#E6E9F0"));
        Leaderboards.Chart.ChartEntry.AddToMenu(cardObject, spectate.Button);
        var logout = PanelUi.FlatButton(cardObject, "Log Out Button", "Log out", new Vector2(0.5f, 0.28f), new Vector2(220, 36), Color.FromHex("#2E3646"), Color.FromHex("#E6E9F0"));
        var quit = PanelUi.FlatButton(cardObject, "Quit Button", "Quit", new Vector2(0.5f, 0.14f), new Vector2(220, 36), Color.FromHex("#5A2A2A"), Color.FromHex("#F2D0C9"));
        // Last under the menu, so it draws over the card.
        var guestLogout = GuestLogoutQuestion.Build(root);

        var menu = root.AddComponent<MenuUI>(m =>
        {
            m._sessionContext = context;
            m._mainGameSessionController = controller;
            m._errorPanel = errors;
            m._canvasGroup = group;
            m._background = backdrop.SceneObject;
            m._menuButton = corner.Button.SceneObject;
            m._continueButton = proceed.Button;
            m._spectatorButton = spectate.Button;
            m._logoutButton = logout.Button;
            m._guestLogoutConfirm = guestLogout;
            m._quitButton = quit.Button;
            m._startPosition = Vector3.Zero;
            m._endPosition = new Vector3(0f, -SlideDistance, 0f);
        });
        corner.Button.OnClick += menu.OpenMenu; // the corner button's own handler: it lives as long as the menu's view
        root.SetActive(true);
        return menu;
    }
}
