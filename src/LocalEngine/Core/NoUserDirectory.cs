namespace LocalEngine.Core;

/// <summary>The directory of an engine built without the accounts module (unit tests of single modules).</summary>
public sealed class NoUserDirectory : IUserDirectory
{
    public static readonly NoUserDirectory Instance = new();

    public string? UsernameOf(long userId) => null;

    public string? PublicIdOf(long userId) => null;
}
