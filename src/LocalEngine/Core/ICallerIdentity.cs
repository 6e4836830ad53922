namespace LocalEngine.Core;

/// <summary>
/// Who the next call runs as. The accounts module implements it from the token pair handed over by
/// "auth.set_jwt_auth"; the host asks it before every call. Null when nobody is signed in or the access
/// token no longer verifies (expired, revoked, account merged away), with the reason as the error texts
/// say it ("not signed in", "access token expired"). Called under the state lock.
/// </summary>
public interface ICallerIdentity
{
    long? CurrentUserId(out string? signedOutReason);
}
