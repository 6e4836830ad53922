using Client.ProceduralMusic.Modules;
using Runtime.Rendering;

namespace Client.ProceduralMusic.Sources;

/// <summary>A module fed by a note source and the lane it takes (0..15), with the lane's colour on the editing grid.</summary>
public sealed class OutputMetaData
{
    public SoundModule? targetModule;
    public int laneNum;
    public Color laneColor;
}
