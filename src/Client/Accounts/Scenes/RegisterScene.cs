/*
 * Builds the sign-in screen and keeps no state or sign-in logic of its own. Build lays out the
 * camera, the titles and a card with three buttons and a progress line, then hands these widgets,
 * the home scene reference and the provider settings to a RegisterController. No click handler is
 * attached here, so a new button does nothing until the controller knows it.
 */
using System.Numerics;
using Client.Accounts.Register;
using Client.Presentation.Localization;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;
using Runtime.Text;

namespace Client.Accounts.Scenes;

/// <summary>The register scene: the title and the sign-in panel with Telegram, Google and Apple.</summary>
internal static class RegisterScene
{
    public static void Build(Scene scene)
    {
        SessionUi.Camera(scene);
        scene.CreateObject("Localization").AddComponent<LocalizationController>();
        var canvas = SessionUi.Canvas(scene);
        SessionUi.Label(canvas, "Title", "ZibbetGame", new Vector2(0.5f, 0.72f), new Vector2(360, 70), 44, "#F5E6B8", bold: true);
        SessionUi.Label(canvas, "Subtitle", "Sign in to keep your game on every device", new Vector2(0.5f, 0.655f), new Vector2(360, 30), 15,
            AccountsUi.Muted);
        // Children are placed relative to this card: 24 + 273 + 24 fills its width of 321, and
        // buttons 48 high start 60 apart, which leaves gaps of 12.
        var footer = AccountsUi.CentredOnWidth(AccountsUi.Box(canvas, "Footer", 42, 330, 321, 300));
        AccountsUi.Fill(footer, AccountsUi.Card, 16);
        AccountsUi.Label(footer, "Heading", "Sign in", 0, 14, 321, 30, 20, AccountsUi.Text, bold: true, align: TextAnchor.MiddleCenter);
        var tg = AccountsUi.Button(footer, "LoginWithTg", "Continue with Telegram", 24, 60, 273, 48, "#2AABEE", "#FFFFFF", 16);
        var google = AccountsUi.Button(footer, "LoginWithGoogle", "Continue with Google", 24, 120, 273, 48, "#FFFFFF", "#1F1F1F", 16);
        var apple = AccountsUi.Button(footer, "LoginWithApple", "Continue with Apple", 24, 180, 273, 48, "#000000", "#FFFFFF", 16);
        var progress = AccountsUi.Label(footer, "TelegramLoginProgress", "Choose how to sign in", 0, 246, 321, 30, 15, AccountsUi.Muted,
            align: TextAnchor.MiddleCenter);
        // Added to the canvas, not to the card it gets as registerModal, so hiding the card leaves
        // the controller's own object active.
        canvas.AddComponent<RegisterController>(r =>
        {
            r.registerModal = footer;
            r.loginWithTg = tg;
            r.loginWithGoogle = google;
            r.loginWithApple = apple;
            r.telegramLoginProgress = progress;
            r.homeSceneReference = new SceneReference(AppScenes.Home);
            r.GoogleConfig = SignInConfigs.Google();
            r.AppleConfig = SignInConfigs.Apple();
            r.TelegramBotLink = SignInConfigs.TelegramBotLink();
        });
    }
}
