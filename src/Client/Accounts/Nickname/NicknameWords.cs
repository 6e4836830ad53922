/*
 * Supplies the words NicknameCreator puts on its two wheels and NicknameChoice picks by index;
 * both draw below the current count, so a list can change length but must keep at least one word.
 */
namespace Client.Accounts.Nickname;

/// <summary>The two word wheels of the nickname picker: 20 adjectives × 20 nouns.</summary>
internal static class NicknameWords
{
    public static readonly IReadOnlyList<string> Adjectives =
    [
        "Brave", "Quick", "Solid", "Sharp", "Frost", "Ghost", "Royal", "Prime", "Swift", "Bright",
        "Lucky", "Metal", "Magic", "Solar", "Steel", "Iron", "Wild", "Super", "Noble", "Storm",
    ];

    public static readonly IReadOnlyList<string> Nouns =
    [
        "Wolf", "Hawk", "Lion", "Bear", "Rage", "Nova", "Bolt", "Star", "Echo", "Rock",
        "Fire", "Ice", "Blade", "Claw", "Drake", "Shade", "Fang", "Core", "Wing", "Rune",
    ];
}
