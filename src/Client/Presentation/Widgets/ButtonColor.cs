namespace Client.Presentation.Widgets;

/// <summary>Colour scheme of a custom button (the look comes from the style sheets).</summary>
public enum ButtonColor
{
    Green = 0,
    Yellow = 1,
    Red = 2,
    Darken = 3,
    Lighten = 4,
    White = 5,
    Transparent = 6,
    Telegram = 7,
    Gray = 8,
    Dark = 9,
}
