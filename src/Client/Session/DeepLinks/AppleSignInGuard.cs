using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Timing;

namespace Client.Session.DeepLinks;

/// <summary>
/// An Apple sign-in return link is accepted only while a sign-in started by this client is pending: the sign-in
/// screen opens one before it sends the player to the browser; the first return link consumes it, and it
/// expires after a few minutes. Anything else is a link some other page made the browser open.
/// </summary>
internal static class AppleSignInGuard
{
    public const double DefaultExpirySeconds = 300;

    private static double? _expiresAt;

    /// <summary>Frame-clock seconds; tests replace it.</summary>
    public static Func<double> Now { get; set; } = static () => Time.UnscaledTime;

    public static bool IsPending => _expiresAt is { } at && Now() <= at;

    /// <summary>A sign-in was started by this client; its return link is awaited for <paramref name="expirySeconds"/>.</summary>
    public static void Begin(double expirySeconds = DefaultExpirySeconds) => _expiresAt = Now() + expirySeconds;

    public static void Cancel() => _expiresAt = null;

    /// <summary>True once for the pending sign-in, then false until the next one begins.</summary>
    public static bool TryConsume()
    {
        var pending = IsPending;
        _expiresAt = null;
        if (!pending) Log.Warning("[AppleSignInGuard] Apple callback ignored: no sign-in started by this client is pending");
        return pending;
    }
}
