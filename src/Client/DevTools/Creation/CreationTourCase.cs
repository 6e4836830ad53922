namespace Client.DevTools.Creation;

/// <summary>What a creation tour shows: a creation that succeeds, one whose symbol the backend refuses, or the limit.</summary>
public enum CreationTourCase
{
    Create = 0,
    Refused = 1,
    QuotaUsedUp = 2,
}
