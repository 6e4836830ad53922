using Runtime.Scrolling;

namespace Client.Leaderboards.Rows;

/// <summary>Base of the chart's row views: keeps the bound row.</summary>
internal abstract class LeaderboardCellView : RecyclingCellView
{
    protected LeaderboardData? _data;

    public LeaderboardData? Data => _data;

    public virtual void SetData(LeaderboardData data) => _data = data;
}
