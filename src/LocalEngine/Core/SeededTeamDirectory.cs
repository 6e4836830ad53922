namespace LocalEngine.Core;

/// <summary>
/// Stand-in until the content module knows the zibcoins: every player may play for the token symbols
/// of the seeded content (exact, case-sensitive match).
/// </summary>
public sealed class SeededTeamDirectory(IEnumerable<string>? symbols = null) : ITeamDirectory
{
    public static readonly IReadOnlyList<string> DefaultSymbols = ["TESM", "ZIBB", "MOON", "FROG", "PIXL"];

    private readonly HashSet<string> _symbols = new(symbols ?? DefaultSymbols, StringComparer.Ordinal);

    private readonly List<string> _ordered = [.. (symbols ?? DefaultSymbols).Distinct(StringComparer.Ordinal)];

    public bool MayPlayFor(long userId, string team) => _symbols.Contains(team);

    public IReadOnlyList<string> Teams() => _ordered;
}
