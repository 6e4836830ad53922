namespace LocalEngine.Accounts;

/// <summary>How a user signed in; sent as the integer in the tokens' "provider" claim.</summary>
public enum AuthProvider
{
    None = 0,
    Guest = 1,
    Google = 2,
    Telegram = 3,
    Apple = 4,
}
