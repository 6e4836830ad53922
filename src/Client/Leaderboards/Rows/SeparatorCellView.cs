/*
 * Shows a SeparatorData's text in the label; any other data, or null, blanks it, so a reused row
 * keeps no old text.
 */
using Runtime.RichText;

namespace Client.Leaderboards.Rows;

/// <summary>A separator row: one line of text.</summary>
internal class SeparatorCellView : LeaderboardCellView
{
    public RichTextLabel? _text;
    protected SeparatorData? _separatorData;

    public override void SetData(LeaderboardData data)
    {
        _data = data;
        _separatorData = data as SeparatorData;
        if (_text != null) _text.Text = _separatorData?.Text ?? "";
    }
}
