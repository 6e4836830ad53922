using Client.Leaderboards.Prizes;

namespace Client.Tests.Leaderboards;

/// <summary>The prize tables and the sharing of prizes among tied rows.</summary>
public sealed class PrizeTablesTests
{
    /// <summary>Scores in input order (comma list; "x14" repeats distinct falling scores), the table, then "rating prize" per result row.</summary>
    [Theory]
    [InlineData("", "Individual", "")]
    [InlineData("50", "Individual", "Gold 27000")]
    [InlineData("100,100,90,80", "Individual", "Gold 17700;Gold 17700;Bronze 5400;Top10 3600")]
    [InlineData("100,100,100", "Team", "Gold 9066;Gold 9066;Gold 9066")]
    [InlineData("80,100,90", "Individual", "Gold 27000;Silver 8400;Bronze 5400")]
    // Places 10 and 11 tied: the rating of the first place, the integer average of the two prizes.
    [InlineData("200,190,180,170,160,150,140,130,120,110,110", "Individual", "Gold 27000;Silver 8400;Bronze 5400;Top10 3600;Top10 2100;Top10 2100;Top10 1500;Top10 1500;Top10 1200;Top10 1200;Top10 1200")]
    // Places 16 and 17 tied: Top50 and the 16th prize halved.
    [InlineData("x15,5,5", "Individual", "x15;Top50 450;Top50 450")]
    // Places 15 to 17 tied: (900 + 900) / 3.
    [InlineData("x14,5,5,5", "Individual", "x14;Top50 600;Top50 600;Top50 600")]
    [InlineData("x16,5,4", "Individual", "x16;Regular 0;Regular 0")]
    [InlineData("x16,5,5", "Team", "x16;Regular 0;Regular 0")]
    public void Tied_rows_share_the_prizes_of_the_places_they_take(string scores, string table, string expected)
    {
        var items = Expand(scores).Select((s, i) => new LeaderboardItem { Name = "p" + i, Score = s }).ToList();
        var competition = Enum.Parse<CompetitionType>(table);
        var result = PrizeTables.AllocatePrizes(items, competition);
        var prefix = DistinctPrefix(scores, competition);
        Assert.Equal(prefix.Concat(expected.Split(';', StringSplitOptions.RemoveEmptyEntries).Where(e => !e.StartsWith('x'))),
            result.Select(r => $"{r.Rating} {r.PrizeAmount}"));
        Assert.Equal(items.Select(i => i.Name).Order(), result.Select(r => r.Name).Order());
    }

    [Fact]
    public void Ties_keep_their_received_order_and_the_input_list_is_left_alone()
    {
        var items = new List<LeaderboardItem>
        {
            new() { Name = "low", Score = 1 }, new() { Name = "b", Score = 7 }, new() { Name = "a", Score = 7 }, new() { Name = "team", Score = 7, Id = null },
        };
        var result = PrizeTables.AllocatePrizes(items, CompetitionType.Individual);
        Assert.Equal(["b", "a", "team", "low"], result.Select(r => r.Name));
        Assert.Equal(["low", "b", "a", "team"], items.Select(r => r.Name));
        Assert.Equal((27000 + 8400 + 5400) / 3, result[0].PrizeAmount);
    }

    [Theory]
    [InlineData("Individual", 60000)]
    [InlineData("Team", 40000)]
    public void The_tables_pay_their_totals_over_sixteen_places(string table, int total)
    {
        var prizes = PrizeTables.For(Enum.Parse<CompetitionType>(table));
        Assert.Equal(Enumerable.Range(1, 16), prizes.Select(p => p.Place));
        Assert.Equal(total, prizes.Sum(p => p.Amount));
    }

    private static IEnumerable<long> Expand(string scores)
    {
        foreach (var part in scores.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith('x'))
            {
                var n = int.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture);
                for (var i = 0; i < n; i++) yield return 1000 - i * 10;
            }
            else yield return long.Parse(part, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    // "xN" rows are the first N places, each alone: their rating and prize are the table's own.
    private static IEnumerable<string> DistinctPrefix(string scores, CompetitionType competition) =>
        scores.StartsWith('x')
            ? PrizeTables.For(competition).Take(int.Parse(scores[1..scores.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture)).Select(p => $"{p.Rating} {p.Amount}")
            : [];
}
