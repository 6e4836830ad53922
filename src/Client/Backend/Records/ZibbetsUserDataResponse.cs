namespace Client.Backend.Records;

/// <summary>The player's content allowance.</summary>
public sealed class ZibbetsUserDataResponse : ZibbetsUserData;
