namespace Client.Presentation.Widgets;

/// <summary>Text colour class of a booster badge.</summary>
public enum BoosterTextColor
{
    Black = 0,
    White = 1,
}
