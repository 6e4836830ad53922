/*
 * Supplies the name that ComboAnimation writes on its plate; a missing storage, missing info or
 * empty localised text each lead to the spaced enumeration name.
 */
using Client.Backend.Records;
using Client.CardTable.Data;

namespace Client.GamePanels.Combo;

/// <summary>A combination's shown name: the scene's localised one, else the enumeration name spaced ("One Pair").</summary>
public static class CombinationTexts
{
    public static string Name(Combination combination)
    {
        if (CardsInfoStorage.Instance is { IsAlive: true } storage && storage.GetCategoryInfo(combination) is { } info
            && storage.CombinationsInfoStorage.GetLocalizedName(info) is { Length: > 0 } localized)
            return localized;
        return Spaced(combination.ToString());
    }

    public static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder();
        foreach (var ch in name)
        {
            // The length test prevents a leading space, and adjacent capitals are split too:
            // "OnePair" gives "One Pair", "AB" gives "A B".
            if (char.IsUpper(ch) && text.Length > 0) text.Append(' ');
            text.Append(ch);
        }
        return text.ToString();
    }
}
