/*
 * Turns two facts, whether the guest and the social account each have a game, into the case the
 * social sign-in follows, and words that case for the log and the merge buttons.
 */
namespace Client.Accounts.Social;

internal static class AccountReconciliation
{
    public const string NewGameZibcoin = "0:0004";

    /// <summary>
    /// The guest's flag comes first; swapping the arguments would keep the wrong account. For
    /// example (true, false) gives StartSocialKeepGuest.
    /// </summary>
    public static ReconciliationCase Decide(bool guestHasGame, bool socialHasGame) => (guestHasGame, socialHasGame) switch
    {
        (true, true) => ReconciliationCase.ChooseWhichToKeep,
        (true, false) => ReconciliationCase.StartSocialKeepGuest,
        (false, true) => ReconciliationCase.StartGuestKeepSocial,
        (false, false) => ReconciliationCase.StartBothKeepSocial,
    };

    /// <summary>
    /// The last arm stands for StartBothKeepSocial, so a case added to the enum would be logged as
    /// that one until it gets its own arm.
    /// </summary>
    public static string LogLine(ReconciliationCase @case) => @case switch
    {
        ReconciliationCase.ChooseWhichToKeep => "[SocialLoginController] Both accounts exist; showing account merge screen.",
        ReconciliationCase.StartSocialKeepGuest => "[SocialLoginController] Social account created; merging (keeping guest).",
        ReconciliationCase.StartGuestKeepSocial => "[SocialLoginController] Guest account created; merging (keeping social).",
        _ => "[SocialLoginController] Both accounts created; merging automatically (keeping social).",
    };

    /// <summary>The text of a merge-choice button: the account's name in bold, its game's height below.</summary>
    public static string ButtonText(string? username, ulong height) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<b>{0}</b>\n<size=50>(BLCK {1})</size>", username ?? "", height);
}
