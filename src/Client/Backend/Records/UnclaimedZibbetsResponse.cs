namespace Client.Backend.Records;

/// <summary>The unclaimed zibbets (the answer is a JSON array).</summary>
internal sealed class UnclaimedZibbetsResponse : List<UnclaimedZibbet>;
