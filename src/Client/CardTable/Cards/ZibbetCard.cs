/*
 * Binds a zibbet record to a card object and derives its tooltip and score plate from that record.
 * Init relies on the base Awake having found the visuals and the bridge; it fills a new
 * TooltipInfo through FillTooltip, and each locale change repeats only that fill.
 */
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Tooltips;
using Runtime.Localization;
using Runtime.Tasks;

namespace Client.CardTable.Cards;

/// <summary>A zibbet on the table, bound to one <see cref="Backend.Records.Zibbet"/>.</summary>
public sealed class ZibbetCard : CardBase
{
    private Zibbet _zibbet = new();

    public override string ID => _zibbet.uniqueId ?? "";
    public Zibbet Zibbet => _zibbet;

    protected override int MotionIdOffset => 200;

    /// <summary>Binds the zibbet; its picture arrives later (the look set-up goes on without the caller).</summary>
    public void Init(Zibbet zibbet)
    {
        _zibbet = zibbet;
        if (Visuals is { } visuals) visuals.InitVisuals(zibbet).Forget("[ZibbetCard] InitVisuals");
        if (PoolInfoStorage is not { } bridge) return;
        // Variant and consumable flag are set only here because they do not depend on the locale;
        // any non-zero consumable counts as true.
        bridge.TooltipInfo = new TooltipInfo
        {
            TooltipCategory = TooltipCategory.Zibbet,
            ZibbetVariant = zibbet.typ,
            IsConsumable = zibbet.consumable != 0,
        };
        FillTooltip(bridge.TooltipInfo);
        bridge.ScoreInfo = new ScoreInfo(zibbet.value, ScorePlateType.Mult);
    }

    public override void UpdateDescription(Locale locale)
    {
        if (PoolInfoStorage is { } bridge) FillTooltip(bridge.TooltipInfo);
    }

    private void FillTooltip(TooltipInfo info)
    {
        var names = CardNames.Get();
        // Without a helper, or when it gives null, protoId is shown as plain digits, so 42 reads
        // "42".
        info.Description = CardsLocalizedDescriptionHelper.Instance?.GetDescription(_zibbet) ?? _zibbet.protoId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.ZibbetVariantLocalize = names.GetLocalize(_zibbet.typ);
        info.EntropyEffect = names.GetLocalize(_zibbet.appliedEffect);
    }
}
