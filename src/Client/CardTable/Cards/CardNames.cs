using Client.Presentation.Tooltips;

namespace Client.CardTable.Cards;

/// <summary>The localised rank, suit, effect and variant names the cards read: the scene's card storage's, else the defaults.</summary>
internal static class CardNames
{
    private static TooltipsLocalize? _fallback;

    public static TooltipsLocalize Get() =>
        CardsInfoStorage.Instance is { IsAlive: true } storage ? storage.TooltipsLocalize : _fallback ??= TooltipsLocalize.CreateDefault(CardBase.Localization);
}
