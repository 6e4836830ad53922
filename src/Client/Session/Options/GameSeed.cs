using System.Globalization;

namespace Client.Session.Options;

/// <summary>
/// A developer start: a new game begins with this balance and these owned zibbets (catalogue ids),
/// set through the engine's developer call, so a run can reach states a fresh game cannot afford.
/// </summary>
public sealed record GameSeed(long Balance, IReadOnlyList<uint> Owned)
{
    public const string Format = "BALANCE:ID,ID,...";

    /// <summary>Reads "BALANCE:ID,ID,..." (the list may be empty); throws <see cref="ArgumentException"/> naming the text.</summary>
    public static GameSeed Parse(string text)
    {
        var colon = text.IndexOf(':');
        if (colon <= 0 || !long.TryParse(text[..colon], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var balance) || balance < 0)
            throw new ArgumentException($"--seed-game needs {Format} with a balance of 0 or more, not \"{text}\"");
        var owned = new List<uint>();
        foreach (var id in text[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!uint.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var protoId))
                throw new ArgumentException($"--seed-game needs zibbet ids as whole numbers, not \"{id}\" in \"{text}\"");
            owned.Add(protoId);
        }
        return new GameSeed(balance, owned);
    }

    public override string ToString() =>
        Balance.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", Owned.Select(id => id.ToString(CultureInfo.InvariantCulture)));
}
