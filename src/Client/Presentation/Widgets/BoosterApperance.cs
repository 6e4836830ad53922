namespace Client.Presentation.Widgets;

/// <summary>Appearance class of a booster badge (markup attribute "appearance").</summary>
public enum BoosterApperance
{
    Default = 0,
    Button = 1,
}
