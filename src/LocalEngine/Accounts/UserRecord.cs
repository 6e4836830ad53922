namespace LocalEngine.Accounts;

/// <summary>One row of "users". <see cref="UsernameChosen"/> is false for a name the engine made up.</summary>
internal sealed record UserRecord(
    long Id,
    string PublicId,
    string Username,
    bool UsernameChosen,
    AuthProvider Provider,
    string? GuestId,
    string? ExternalId,
    string CreatedAt);
