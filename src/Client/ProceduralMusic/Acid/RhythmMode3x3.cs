namespace Client.ProceduralMusic.Acid;

/// <summary>Where the acid line's steps fall.</summary>
public enum RhythmMode3x3
{
    SixteenthScatters = 0,
    Snareish = 1,
    FollowOther = 2,
}
