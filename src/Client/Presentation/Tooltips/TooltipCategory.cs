using Client.Backend.Records;

namespace Client.Presentation.Tooltips;

/// <summary>Which layout a tooltip shows.</summary>
public enum TooltipCategory
{
    Zibbet = 0,
    PlayingCard = 1,
    CombinationInfo = 2,
    Block = 3,
}
