namespace Client.Presentation.Widgets;

/// <summary>Corner style of a custom button.</summary>
public enum ButtonVariant
{
    Default = 0,
    Rounded = 1,
}
