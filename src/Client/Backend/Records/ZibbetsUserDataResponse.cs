namespace Client.Backend.Records;

/// <summary>The player's content allowance.</summary>
internal sealed class ZibbetsUserDataResponse : ZibbetsUserData;
