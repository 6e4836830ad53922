/*
 * Derives the team list from the zibcoin table on each call, and returns an empty list until
 * start-up has set _services.
 */
using LocalEngine.Core;

namespace LocalEngine.Content;

public sealed partial class ContentModule
{
    /// <summary>The tournament's teams: the symbols of the public common zibcoins, in catalogue order.</summary>
    public IReadOnlyList<string> Teams()
    {
        var services = _services;
        if (services is null) return [];
        using var cmd = services.Db.Command(null,
            "SELECT token_symbol FROM zibcoins WHERE variant = 0 AND is_public = 1 ORDER BY sort_key, token_symbol");
        using var r = cmd.ExecuteReader();
        var teams = new List<string>();
        // Drops empty symbols and keeps the first of exact duplicates: "AB", "", "ab", "AB" gives
        // "AB", "ab".
        while (r.Read())
            if (!r.IsDBNull(0) && r.GetString(0) is { Length: > 0 } symbol && !teams.Contains(symbol, StringComparer.Ordinal)) teams.Add(symbol);
        return teams;
    }
}
