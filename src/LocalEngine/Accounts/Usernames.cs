using System.Security.Cryptography;
using System.Text;

namespace LocalEngine.Accounts;

/// <summary>
/// User-name rules: 3 to 20 characters of Latin letters, digits and '_', unique without regard to case.
/// Names the engine makes up are an adjective, a noun and four digits ("SwiftHawk4821"), drawn from the
/// identity they are made for, so the same guest id always starts with the same name.
/// </summary>
internal static class Usernames
{
    public const int MinLength = 3;
    public const int MaxLength = 20;
    public const int MaxWordLength = 8;

    public static readonly string[] Adjectives =
    [
        "Brave", "Quick", "Solid", "Sharp", "Frost", "Ghost", "Royal", "Prime", "Swift", "Bright",
        "Lucky", "Metal", "Magic", "Solar", "Steel", "Iron", "Wild", "Super", "Noble", "Storm",
    ];

    public static readonly string[] Nouns =
    [
        "Wolf", "Hawk", "Lion", "Bear", "Rage", "Nova", "Bolt", "Star", "Echo", "Rock",
        "Fire", "Ice", "Blade", "Claw", "Drake", "Shade", "Fang", "Core", "Wing", "Rune",
    ];

    /// <summary>Null when <paramref name="name"/> is a valid user name, else what is wrong with it.</summary>
    public static string? Problem(string name)
    {
        if (name.Length is < MinLength or > MaxLength)
            return $"username must be {MinLength} to {MaxLength} characters long";
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
                return "username may contain only Latin letters, digits and '_'";
        return null;
    }

    /// <summary>Null when <paramref name="word"/> can be half of a generated name, else what is wrong with it.</summary>
    public static string? WordProblem(string key, string word)
    {
        if (word.Length is < 1 or > MaxWordLength)
            return $"\"{key}\" must be 1 to {MaxWordLength} letters";
        foreach (var c in word)
            if (!char.IsAsciiLetter(c))
                return $"\"{key}\" may contain only Latin letters";
        return null;
    }

    /// <summary>The <paramref name="attempt"/>-th made-up name for an identity.</summary>
    public static string MadeUp(string identity, int attempt)
    {
        var h = SHA256.HashData(Encoding.UTF8.GetBytes($"{identity}#{attempt}"));
        var number = BitConverter.ToUInt32(h, 2) % 9000 + 1000;
        return $"{Adjectives[h[0] % Adjectives.Length]}{Nouns[h[1] % Nouns.Length]}{number}";
    }

    /// <summary>The <paramref name="attempt"/>-th candidate built from a chosen adjective and noun.</summary>
    public static string FromWords(string adjective, string noun, int attempt)
    {
        var word = char.ToUpperInvariant(adjective[0]) + adjective[1..] + char.ToUpperInvariant(noun[0]) + noun[1..];
        if (attempt == 0) return word;
        var number = RandomNumberGenerator.GetInt32(attempt < 20 ? 10 : 1000, attempt < 20 ? 100 : 10000);
        return word + number;
    }
}
