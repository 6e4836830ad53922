namespace Client.Leaderboards.Rows;

/// <summary>The list's header row.</summary>
internal sealed class TopHeaderData : SeparatorData
{
}
