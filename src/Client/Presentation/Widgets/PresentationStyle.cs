namespace Client.Presentation.Widgets;

/// <summary>How a modal is presented.</summary>
public enum PresentationStyle
{
    /// <summary>A centred dialog.</summary>
    Modal = 0,
    /// <summary>A sheet at the bottom edge.</summary>
    BottomSheet = 1,
}
