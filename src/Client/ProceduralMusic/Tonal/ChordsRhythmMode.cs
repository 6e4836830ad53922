namespace Client.ProceduralMusic.Tonal;

/// <summary>How the chords are struck: together at each change, staggered as arpeggios, or on another module's rhythm.</summary>
public enum ChordsRhythmMode
{
    MarkChanges = 0,
    StaggerChordUp = 1,
    StaggerChordDown = 2,
    StaggerChordBi = 3,
    FollowOther = 4,
}
