namespace Client.GamePanels.Combo;

/// <summary>Kind of a box of the scoring row.</summary>
public enum SectionType
{
    Value = 0,
    Combo = 1,
}
