namespace Client.Leaderboards.Prizes;

/// <summary>A row with the rating and the share of the prizes it was given.</summary>
internal sealed class LeaderboardItemWithResult : LeaderboardItem
{
    public LeaderboardItemWithResult(LeaderboardItem item, Rating rating, int prizeAmount)
    {
        Name = item.Name;
        GameAddress = item.GameAddress;
        Score = item.Score;
        Id = item.Id;
        Rating = rating;
        PrizeAmount = prizeAmount;
    }

    public Rating Rating { get; }

    public int PrizeAmount { get; }
}
