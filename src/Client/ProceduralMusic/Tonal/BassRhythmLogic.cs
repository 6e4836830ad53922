namespace Client.ProceduralMusic.Tonal;

/// <summary>Where the bass line's notes fall.</summary>
public enum BassRhythmLogic
{
    Percish = 0,
    FollowOther = 1,
    Snarish = 2,
    MarkChanges = 3,
    OffBeat = 4,
    FastSlow = 5,
}
