namespace Client.Presentation.Widgets;

/// <summary>Height class of a custom button (the digits are the pixel height).</summary>
public enum ButtonSize
{
    Size52 = 0,
    Size42 = 1,
    Size32 = 2,
}
