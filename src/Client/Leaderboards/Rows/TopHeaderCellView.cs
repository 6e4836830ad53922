namespace Client.Leaderboards.Rows;

/// <summary>The header row: a separator with a layout of its own.</summary>
internal sealed class TopHeaderCellView : SeparatorCellView
{
}
