using Client.Backend.Records;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>
/// What the presentation shows of one combination: its names, description and pictures. The localized fields name
/// entries of the <see cref="CombinationsInfoStorage"/>'s string table.
/// </summary>
public sealed record CombinationsVisual
{
    public Combination CombinationEnum { get; init; }
    /// <summary>Authoring name.</summary>
    public string CombinationName { get; init; } = "";
    /// <summary>Entry of the name run information lists.</summary>
    public string LocalizedCombinationName { get; init; } = "";
    /// <summary>Authoring description.</summary>
    public string Description { get; init; } = "";
    /// <summary>Entry of the combination tooltip's text.</summary>
    public string LocalizedDescriptionReference { get; init; } = "";
    /// <summary>Picture of the combination's tooltip.</summary>
    public Texture? CombinationImage { get; init; }
    /// <summary>Icon beside the name in run information.</summary>
    public Texture? CombinationIcon { get; init; }
}
