namespace Client.BlockStack.Receipt;

/// <summary>The receipt's captions; "{x}" in the credit line is the number of blocks left on credit.</summary>
public sealed record ReceiptTexts
{
    public string ClaimReward { get; init; } = "Claim reward";
    public string GetCredit { get; init; } = "Take a credit";
    public string Retry { get; init; } = "Retry";
    public string BlockCredit { get; init; } = "Block credit: {x} blocks left";
    public string Combo { get; init; } = "Combo";
    public string ComboMultiplier { get; init; } = "Combo multiplier";
    public string IntermediateScore { get; init; } = "Score so far";
    public string IntermediateMult { get; init; } = "Multiplier";
    public string BlockScore { get; init; } = "Block score";
    public string BlockLimit { get; init; } = "Block limit";
    public string OverDraft { get; init; } = "Surplus";
    public string OverDraftFees { get; init; } = "Surplus fees";
    public string Shortfall { get; init; } = "Shortfall";
    public string BaseReward { get; init; } = "Base reward";
    public string UnspentDiscards { get; init; } = "Unspent discards";
    public string TotalReward { get; init; } = "Total reward";
    public string AttackReward { get; init; } = "Attack rewards";
}
