using Client.Accounts.Tokens;

namespace Client.Accounts.Settings;

/// <summary>
/// A guest's game lives only on this device, so every log-out button asks a guest first; an account of a sign-in
/// provider logs out at once.
/// </summary>
public static class GuestLogout
{
    /// <summary>True when the stored pair is a guest's.</summary>
    public static bool SignedInAsGuest() => JwtStorage.Load() is { } pair && JwtUtils.GetProvider(pair.access_token) == Provider.Guest;

    /// <summary>Runs <paramref name="logOut"/> at once, or for a guest once <paramref name="question"/> is confirmed.</summary>
    public static void AskThen(ConfirmDialog? question, bool isGuest, Action logOut)
    {
        if (isGuest && question is { } confirm) confirm.Ask(logOut);
        else logOut();
    }
}
