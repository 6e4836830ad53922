using Client.Accounts.Social;
using Runtime.Core;

namespace Client.Accounts.Scenes;

/// <summary>Steps the account-link panel through its screens at fixed frames: the sign-ins, the account choice, a failed
/// merge and the nickname picker.</summary>
internal sealed class AccountPanelsDemo : Component
{
    public const int MergeChoiceFrame = 90, MergeFailedFrame = 150, NicknameFrame = 210;

    public SocialLoginController? Panel;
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
        }
    }
}
