namespace Client.Presentation.Widgets;

/// <summary>Icon look of a booster badge.</summary>
public enum IconType
{
    Black = 0,
    Dark = 1,
    Light = 2,
    White = 3,
}
