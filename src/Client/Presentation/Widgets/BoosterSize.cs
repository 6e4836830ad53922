namespace Client.Presentation.Widgets;

/// <summary>Size class of a booster badge.</summary>
public enum BoosterSize
{
    Default = 0,
    Small = 1,
}
