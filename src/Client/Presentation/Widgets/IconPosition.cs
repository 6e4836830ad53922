namespace Client.Presentation.Widgets;

/// <summary>Side of the icon next to the text (buttons and boosters).</summary>
public enum IconPosition
{
    Left = 0,
    Right = 1,
}
