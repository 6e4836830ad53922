using Runtime.Core;

namespace Client.Leaderboards.Rows;

/// <summary>A row template of the chart's list with the height its rectangle is laid out at.</summary>
internal abstract class LeaderboardRowTemplate(string name, float height) : Template(name)
{
    /// <summary>The row's height in canvas units.</summary>
    public float Height { get; } = height;
}
