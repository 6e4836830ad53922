using Client.Accounts.Settings;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Accounts.Scenes;

/// <summary>The question a guest answers before logging out, in the same words wherever the log-out button is.</summary>
internal static class GuestLogoutQuestion
{
    public const string Title = "Log out of the guest account?";
    public const string Text = "A guest game lives only on this device. After logging out it cannot be opened again.";

    /// <summary>Builds the question (hidden) over <paramref name="root"/>, which it covers with a shade.</summary>
    public static ConfirmDialog Build(SceneObject root)
    {
        var shade = new SceneObject("LogoutConfirm", root);
        shade.AddComponent<RectTransform>(r => r.Stretch());
        AccountsUi.Fill(shade, "#000000B3");
        var box = AccountsUi.CentredOnWidth(AccountsUi.Box(shade, "Box", 34, 250, 337, 180));
        AccountsUi.Fill(box, "#232B3F", 16);
        AccountsUi.Label(box, "Title", Title, 18, 14, 301, 28, 17, "#F5E6B8", bold: true);
        AccountsUi.Label(box, "Text", Text, 18, 46, 301, 54, 13, AccountsUi.Text);
        var cancel = AccountsUi.Button(box, "Cancel", "Stay", 18, 118, 140, 40, "#2A3348", AccountsUi.Text);
        var confirm = AccountsUi.Button(box, "Confirm", "Log out", 179, 118, 140, 40, "#C84B4B", "#FFFFFF");
        var dialog = shade.AddComponent<ConfirmDialog>(d =>
        {
            d.ConfirmButton = confirm;
            d.CancelButton = cancel;
        });
        shade.SetActive(false);
        return dialog;
    }
}
