/*
 * Binds a playing-card record to a card object and derives its tooltip, score plate and sort order
 * from that record. Init must come after the base Awake, which finds the visuals and the bridge,
 * and it stores the record first because FillTooltip reads it from the field. A locale change runs
 * FillTooltip again on the same TooltipInfo, leaving the score as it was.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Runtime.Core;
using Runtime.Localization;

namespace Client.CardTable.Cards;

/// <summary>A playing card on the table, bound to one <see cref="Backend.Records.Card"/>; ordered by suit, then rank ascending.</summary>
public sealed class PlayingCard : CardBase, IComparable<PlayingCard>
{
    public const string TextTable = "UI";
    private Card _card = new();
    public Transform? _scoreSpawnTransform;
    public TableEntryReference _score = TableEntryReference.FromName("card_score");
    public TableEntryReference _overriden = TableEntryReference.FromName("card_overridden");

    public override string ID => _card.uniqueId ?? "";
    public ushort Rank => _card.rank;
    public CardSuit Suit => _card.suit;
    public Card Card => _card;

    /// <summary>
    /// Read by the base InitializeVisuals during Awake, before Init, so it cannot depend on the
    /// record; zibbets use 200, which keeps the two kinds' offsets apart.
    /// </summary>
    protected override int MotionIdOffset => 100;

    public System.Numerics.Vector3 GetScoreSpawnPos() => (_scoreSpawnTransform ?? Transform).Position;

    public void Init(Card card)
    {
        _card = card;
        Visuals?.InitVisuals(card);
        if (PoolInfoStorage is not { } bridge) return;
        bridge.TooltipInfo = new TooltipInfo { TooltipCategory = TooltipCategory.PlayingCard };
        FillTooltip(bridge.TooltipInfo);
        bridge.ScoreInfo = new ScoreInfo(card.value, ScorePlateType.Score);
    }

    public override void UpdateDescription(Locale locale)
    {
        if (PoolInfoStorage is { } bridge) FillTooltip(bridge.TooltipInfo);
    }

    private void FillTooltip(TooltipInfo info)
    {
        var localization = Localization;
        // Rank 0 gets the coloured overridden text instead of a name; other ranks use the helper's
        // description, or FallbackName when there is no helper or it gives null.
        info.CardName = _card.rank != 0
            ? CardsLocalizedDescriptionHelper.Instance?.GetDescription(_card) ?? FallbackName()
            : ColorTextGenerator.GetColoredString(localization.GetString(TextTable, _overriden), ColorTextGenerator.OverriddenColors);
        info.Description = "+" + _card.value.ToString(CultureInfo.InvariantCulture) + " " + localization.GetString(TextTable, _score);
        info.EntropyEffect = CardNames.Get().GetLocalize(_card.appliedEffect);
    }

    private string FallbackName()
    {
        var names = CardNames.Get();
        // Ranks 11 to 14 map to enumeration values 0 to 3, so 12 becomes (Ranks)1; any other rank,
        // such as 10, prints as digits.
        var rank = _card.rank is > 10 and <= 14 ? names.GetLocalize((Ranks)(_card.rank - 11)) : _card.rank.ToString(CultureInfo.InvariantCulture);
        return rank + " " + names.GetLocalize(_card.suit);
    }

    /// <summary>Suit first (by value), then rank ascending; every card sorts after no card.</summary>
    public int CompareTo(PlayingCard? other)
    {
        if (other is null) return 1;
        var bySuit = ((int)Suit).CompareTo((int)other.Suit);
        // Zero means equal suit and rank, not the same card: two cards with different IDs can
        // compare equal.
        return bySuit != 0 ? bySuit : Rank.CompareTo(other.Rank);
    }
}
