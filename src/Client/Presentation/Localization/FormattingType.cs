namespace Client.Presentation.Localization;

/// <summary>Colour family of a formatted tooltip word: multiplier, additive, reward.</summary>
public enum FormattingType
{
    Red = 0,
    Blue = 1,
    Yellow = 2,
}
