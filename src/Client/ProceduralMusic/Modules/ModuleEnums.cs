namespace Client.ProceduralMusic.Modules;

/// <summary>How a module makes sound.</summary>
public enum SoundOutputMode
{
    AudioSourcesDEPRECATED = 0,
    DirectSound = 1,
    Synth = 2,
}

/// <summary>Whether a note's pitch is a rate multiplier or an index into the chord at its step.</summary>
public enum PitchMode
{
    Direct = 0,
    Deferred = 1,
}

/// <summary>How variation outputs are assigned to a module's notes.</summary>
public enum ClipVariationMode
{
    None = 0,
    RandomInnerLoop = 1,
    RandomFullSequence = 2,
    VelocityStack = 3,
}

/// <summary>Time scale of a generated loop.</summary>
public enum RhythmTimeScale
{
    CoreTime = 0,
    HalfTime = 1,
    DoubleTime = 2,
}

/// <summary>Time scale with a quarter time; half and double time trade places against <see cref="RhythmTimeScale"/>.</summary>
public enum RhythmTimeScaleExtended
{
    CoreTime = 0,
    DoubleTime = 1,
    HalfTime = 2,
    QuarterTime = 3,
}

/// <summary>The pitch logics of the bass line that <c>GetPitches</c> serves.</summary>
public enum BassPitchLogic
{
    ChordRoots = 0,
    Spam157 = 1,
    PentatonicSpam = 2,
}
