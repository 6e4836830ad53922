namespace Client.Presentation.Widgets;

/// <summary>Content kind of a custom button.</summary>
public enum ButtonType
{
    Default = 0,
    Action = 1,
    /// <summary>Icon only: the text is not shown.</summary>
    Icon = 2,
}
