using Runtime.Canvas;
using Runtime.Core;
using Client.Session.Shared;

namespace Client.Accounts.Social;

/// <summary>
/// The choice of the account to keep when both have a game: one button per account with its name and its game's
/// height. The buttons are hooked while the view is enabled.
/// </summary>
internal sealed class MergeChoiceView : Component
{
    public SceneObject? root;
    public UIButton? guestButton, socialButton;
    /// <summary>Each button's two lines: the name, and the game's height below it in smaller type.</summary>
    public UILabel? guestButtonLabel, guestButtonDetail, socialButtonLabel, socialButtonDetail;

    public event Action? OnGuestChosen;
    public event Action? OnSocialChosen;

    private SceneObject Root => root ?? SceneObject;

    protected override void OnEnable()
    {
        if (guestButton is { } guest) SubscribeWhileEnabled<Action>(() => OnGuestChosen?.Invoke(), h => guest.OnClick += h, h => guest.OnClick -= h);
        if (socialButton is { } social) SubscribeWhileEnabled<Action>(() => OnSocialChosen?.Invoke(), h => social.OnClick += h, h => social.OnClick -= h);
    }

    public void Show() => Root.SetActive(true);

    public void Hide() => Root.SetActive(false);

    public void SetButtonTexts(string guestUsername, ulong guestHeight, string socialUsername, ulong socialHeight) =>
        SetButtonMarkup(AccountReconciliation.ButtonText(guestUsername, guestHeight), AccountReconciliation.ButtonText(socialUsername, socialHeight));

    public void SetButtonMarkup(string guestText, string socialText)
    {
        Apply(guestText, guestButtonLabel, guestButtonDetail);
        Apply(socialText, socialButtonLabel, socialButtonDetail);
    }

    public void SetUsernames(string? guestUsername, string? socialUsername)
    {
        Apply(guestUsername ?? "", guestButtonLabel, guestButtonDetail);
        Apply(socialUsername ?? "", socialButtonLabel, socialButtonDetail);
    }

    private static void Apply(string markup, UILabel? first, UILabel? second)
    {
        var lines = MarkupLines.Parse(markup);
        if (first is not null) first.Text = lines[0].Text;
        // The detail names the game's height, "(BLCK 3)": its word in the player's language.
        if (second is not null) second.Text = lines.Count > 1 ? CustomUtils.GetFormattedString(lines[1].Text.Replace("BLCK", ScreenTexts.Raw("BLCK"), StringComparison.Ordinal)) : "";
    }
}
