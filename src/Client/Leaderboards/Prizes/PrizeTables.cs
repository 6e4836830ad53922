namespace Client.Leaderboards.Prizes;

/// <summary>
/// The fixed prizes of the first sixteen places, for players (60,000 in all) and for teams (40,000), and their sharing
/// among tied rows. Both leaderboard screens use this one copy.
/// </summary>
internal static class PrizeTables
{
    public static IReadOnlyList<Prize> Prizes { get; } = Table(27000, 8400, 5400, 3600, 2100, 2100, 1500, 1500, 1200, 1200, 1200, 1200, 900, 900, 900, 900);

    public static IReadOnlyList<Prize> PrizesTeam { get; } = Table(18000, 5600, 3600, 2400, 1400, 1400, 1000, 1000, 800, 800, 800, 800, 600, 600, 600, 600);

    public static IReadOnlyList<Prize> For(CompetitionType competition) => competition == CompetitionType.Team ? PrizesTeam : Prizes;

    /// <summary>
    /// Rates and pays the rows, highest score first. Rows of equal score form a group that takes the places it occupies
    /// together: each gets the rating of the group's first place and the sum of those places' prizes divided by the
    /// group's size (integer division; the remainder is not paid). Inside a group the input order is kept. From place
    /// 17 on a row is <see cref="Rating.Regular"/> with no prize. The input list is left as it is.
    /// </summary>
    public static List<LeaderboardItemWithResult> AllocatePrizes(IReadOnlyList<LeaderboardItem> players, CompetitionType competition)
    {
        var table = For(competition);
        var result = new List<LeaderboardItemWithResult>(players.Count);
        var place = 1;
        // GroupBy keeps the first appearance order of the groups and the input order inside each; the sort is stable.
        foreach (var group in players.GroupBy(p => p.Score).OrderByDescending(g => g.Key))
        {
            var rows = group.ToList();
            var last = place + rows.Count - 1;
            long sum = 0;
            foreach (var prize in table)
                if (prize.Place >= place && prize.Place <= last) sum += prize.Amount;
            var rating = table.FirstOrDefault(p => p.Place == place)?.Rating ?? Rating.Regular;
            var share = (int)(sum / rows.Count);
            foreach (var row in rows) result.Add(new LeaderboardItemWithResult(row, rating, share));
            place += rows.Count;
        }
        return result;
    }

    private static Prize[] Table(params int[] amounts) =>
        [.. amounts.Select((amount, i) => new Prize(i + 1, RatingOfPlace(i + 1), amount))];

    private static Rating RatingOfPlace(int place) => place switch
    {
        1 => Rating.Gold,
        2 => Rating.Silver,
        3 => Rating.Bronze,
        <= 10 => Rating.Top10,
        _ => Rating.Top50,
    };
}
