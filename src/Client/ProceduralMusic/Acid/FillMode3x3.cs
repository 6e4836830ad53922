namespace Client.ProceduralMusic.Acid;

/// <summary>Whether the acid line rolls its fill beats afresh.</summary>
public enum FillMode3x3
{
    None = 0,
    Reroll = 1,
}
