using Client.Accounts.Social;
using Client.Accounts.Widgets;
using Runtime.Core;

namespace Client.Accounts.Scenes;

/// <summary>Steps the account-link panel through its screens at fixed frames: the sign-ins, the account choice, a failed
/// merge, the nickname picker's wheels and its typed name, then the settings under it.</summary>
internal sealed class AccountPanelsDemo : Component
{
    public const int MergeChoiceFrame = 90, MergeFailedFrame = 150, NicknameFrame = 210, TypedNicknameFrame = 330, SettingsFrame = 450;
    public const string TypedNickname = "NovaPilot";

    public SocialLoginController? Panel;

    /// <summary>The settings the panel was opened from; shown when the panel closes.</summary>
    public SceneObject? Settings;
    private int _frame;

    protected override void Update()
    {
        if (Panel is not ISocialLinkView view) return;
        switch (++_frame)
        {
            case MergeChoiceFrame:
                view.ShowMergeChoice(AccountReconciliation.ButtonText("LuckyHawk", 12), AccountReconciliation.ButtonText("player", 3));
                break;
            case MergeFailedFrame:
                view.ShowMergeFailed("The accounts could not be linked. Try again.");
                break;
            case NicknameFrame:
                view.ShowNicknamePicker();
                break;
            case TypedNicknameFrame when Panel.chooseNicknameUI is { } typed:
                typed.SceneObject.Parent?.GetComponent<TabSwitcherUI>()?.ActivateTabByName("Typed");
                break;
            // Typed once the field's tab has started and listens, as a player's first key comes after the tab shows.
            case TypedNicknameFrame + 2 when Panel.chooseNicknameUI?._inputField is { } field:
                field.Text = TypedNickname;
                break;
            case SettingsFrame:
                // The whole panel goes, its dim layer too: the canvas's child that holds it.
                var panel = Panel.SceneObject;
                while (panel.Parent is { } parent && parent != SceneObject) panel = parent;
                panel.SetActive(false);
                Settings?.SetActive(true);
                // Nobody is signed in here: the settings show the guest's account row alone, as for a new player.
                Settings?.Find("Card/ChangeAccount")?.SetActive(false);
                break;
        }
    }
}
