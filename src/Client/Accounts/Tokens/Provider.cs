namespace Client.Accounts.Tokens;

/// <summary>How a user signed in: the "provider" claim of a token.</summary>
public enum Provider
{
    None = 0,
    Guest = 1,
    Google = 2,
    Telegram = 3,
    Apple = 4,
}
