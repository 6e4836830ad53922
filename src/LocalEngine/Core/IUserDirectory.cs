namespace LocalEngine.Core;

/// <summary>
/// What other modules may read of a user. Answers null for an unknown user. Read the user name at the
/// time an answer is built (it changes through the username methods and merges). Call under the state lock.
/// </summary>
public interface IUserDirectory
{
    string? UsernameOf(long userId);

    /// <summary>The user's public id (lower-case hyphenated GUID), the token's "sub" and the records' "auth_user_id".</summary>
    string? PublicIdOf(long userId);
}
