namespace Client.Accounts.Social;

/// <summary>What the social sign-in does with the two accounts, by which of them already has a game.</summary>
internal enum ReconciliationCase
{
    /// <summary>Both have games: the player chooses which account to keep.</summary>
    ChooseWhichToKeep,
    /// <summary>Only the guest has a game: a game is started for the social account, the guest is kept.</summary>
    StartSocialKeepGuest,
    /// <summary>Only the social account has a game: a game is started for the guest, the social account is kept.</summary>
    StartGuestKeepSocial,
    /// <summary>Neither has a game: one is started for each, the social account is kept.</summary>
    StartBothKeepSocial,
}
