namespace Client.ProceduralMusic.Arrangement;

/// <summary>How the set of playing modules changes during a section.</summary>
public enum SectionModulator
{
    NoChange = 0,
    AddSecondary = 1,
    RemoveSecondary = 2,
    SecondHalfStripDown = 3,
    BuildUp = 4,
    FadeInSecondary = 5,
}
