namespace Client.ProceduralMusic.Drums;

/// <summary>How the kick places its hits.</summary>
public enum KickRhythmLogic
{
    DensityDisorder = 0,
    EuclidVariation = 1,
    FollowOther = 2,
}
