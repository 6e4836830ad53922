using Client.Session.Shared;
using Runtime.Localization;

namespace Client.BlockStack.Receipt;

/// <summary>
/// The receipt's captions; "{x}" in the credit line is the number of blocks left on credit. The game reads them from
/// the "UI" table in the selected locale (<see cref="FromTable"/>); the defaults are the English texts.
/// </summary>
public sealed record ReceiptTexts
{
    public const string Table = "UI";

    public string Title { get; init; } = "ZIBBET BLOCK RECEIPT";
    public string BlockCaption { get; init; } = "BLOCK";
    public string RewardCaption { get; init; } = "REWARD";
    public string LostStamp { get; init; } = "BLOCK LOST";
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

    /// <summary>
    /// Shapes a finished line (caption with its number or name) for the renderer: Arabic and Persian are ordered
    /// right to left as a whole line, so captions are shaped only once their parts are joined.
    /// </summary>
    public Func<string, string> Shape { get; init; } = static text => text;

    /// <summary>The captions of the "UI" table in the service's selected locale, shaped for it.</summary>
    public static ReceiptTexts FromTable(LocalizationService service)
    {
        var locale = service.SelectedLocale.Code;
        string T(string entry) => service.GetString(Table, TableEntryReference.FromName(entry));
        return new ReceiptTexts
        {
            Title = T("receipt_title"),
            BlockCaption = T("receipt_block"),
            RewardCaption = T("receipt_reward"),
            LostStamp = T("receipt_lost"),
            ClaimReward = T("receipt_claim_reward"),
            GetCredit = T("receipt_get_credit"),
            Retry = T("receipt_retry"),
            BlockCredit = T("receipt_block_credit"),
            Combo = T("receipt_combo"),
            ComboMultiplier = T("receipt_combo_multiplier"),
            IntermediateScore = T("receipt_intermediate_score"),
            IntermediateMult = T("receipt_intermediate_mult"),
            BlockScore = T("receipt_block_score"),
            BlockLimit = T("receipt_block_limit"),
            OverDraft = T("receipt_overdraft"),
            OverDraftFees = T("receipt_overdraft_fees"),
            Shortfall = T("receipt_shortfall"),
            BaseReward = T("receipt_base_reward"),
            UnspentDiscards = T("receipt_unspent_discards"),
            TotalReward = T("receipt_total_reward"),
            AttackReward = T("receipt_attack_reward"),
            Shape = text => CustomUtils.GetFormattedString(text, locale),
        };
    }
}
