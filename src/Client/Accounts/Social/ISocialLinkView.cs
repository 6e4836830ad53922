namespace Client.Accounts.Social;

/// <summary>What the social sign-in shows; the panel implements it.</summary>
internal interface ISocialLinkView
{
    void ShowMergeChoice(string guestText, string socialText);

    /// <summary>The merge failed: the player may try again or close the panel; the guest stays signed in.</summary>
    void ShowMergeFailed(string message);

    void ShowNicknamePicker();

    /// <summary>The flow ended signed in with this pair; the panel opens the next scene.</summary>
    void Completed();
}
