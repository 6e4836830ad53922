using System.Numerics;
using Client.Accounts.Nickname;
using Client.GamePanels.Gameplay;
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

    /// <summary>Registers the menu with the game scene.</summary>
    public static void Register() => GameSceneParts.Menu = static (canvas, context, controller, errors) => Build(canvas, context, controller, errors);

    public static MenuUI Build(SceneObject canvas, BlockSessionContext context, GameSessionController? controller, ErrorRetryPanel errors)
    {
        var corner = PanelUi.Button(canvas, "Menu Button", "Menu", new Vector2(0.08f, 0.972f), new Vector2(56, 22), "#2E3646", "#C9D3E6", 12f);
        corner.Button.SceneObject.SetActive(false);

        var root = new SceneObject("Menu", canvas);
        root.SetActive(false);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var group = root.AddComponent<CanvasGroup>();
        var backdrop = PanelUi.Image(root, "Backdrop", new Vector2(0.5f, 0.5f), new Vector2(405, 720), "#05080D", 0f);
        backdrop.Color = Color.FromHex("#05080DB3");
        var card = PanelUi.Image(root, "Card", new Vector2(0.5f, 0.42f), new Vector2(300, 330), "#161D29", 18f);
        var cardObject = card.SceneObject;
        PanelUi.Label(cardObject, "Title", "ZIBBET GAME", new Vector2(0.5f, 0.88f), new Vector2(260, 34), 26f, "#F5E6B8", bold: true);
        PanelUi.Label(cardObject, "Subtitle", "Climb the stack one block at a time", new Vector2(0.5f, 0.78f), new Vector2(260, 20), 12f, "#8C93A1");
        var proceed = PanelUi.Button(cardObject, "Continue Button", "Continue", new Vector2(0.5f, 0.6f), new Vector2(220, 46), "#E8B64C", "#1B1F2B", 20f);
        // The name of the game that goes on stands over the button; with no game yet the line is empty.
        var gameName = PanelUi.Label(cardObject, "Continue Name", "", new Vector2(0.5f, 0.715f), new Vector2(220, 16), 13f, "#E8B64C", bold: true);
        proceed.Button.SceneObject.AddComponent<ContinueNameSetter>(s => s._continueTextField = gameName);
        var spectate = PanelUi.Button(cardObject, "Spectate Button", "Spectate", new Vector2(0.5f, 0.42f), new Vector2(220, 36), "#2E3646", "#E6E9F0");
        var logout = PanelUi.Button(cardObject, "Log Out Button", "Log out", new Vector2(0.5f, 0.28f), new Vector2(220, 36), "#2E3646", "#E6E9F0");
        var quit = PanelUi.Button(cardObject, "Quit Button", "Quit", new Vector2(0.5f, 0.14f), new Vector2(220, 36), "#5A2A2A", "#F2D0C9");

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
            m._quitButton = quit.Button;
            m._startPosition = Vector3.Zero;
            m._endPosition = new Vector3(0f, -SlideDistance, 0f);
        });
        corner.Button.OnClick += menu.OpenMenu; // the corner button's own handler: it lives as long as the menu's view
        root.SetActive(true);
        return menu;
    }
}
