namespace Client.ProceduralMusic.Modules;

/// <summary>
/// The notes of one beat as seven parallel lists, one entry per note, in insertion order. Every operation keeps the
/// lists the same length; a beat reused elsewhere is a deep copy (<see cref="DuplicateBeatInstance"/>).
/// </summary>
public sealed class BeatInstance
{
    public List<float> noteFractionOffsets = [];
    public List<int> noteOutputs = [];
    public List<float> pitches = [];
    public List<float> velocities = [];
    public List<float> stepsDuration = [];
    public List<bool> ties = [];
    public List<double> clipStartOffsets = [];

    public int Count => noteFractionOffsets.Count;

    public static BeatInstance InitBeatInstance() => new();

    public static BeatInstance[] InitBeatInstances(int count)
    {
        var beats = new BeatInstance[Math.Max(count, 0)];
        for (int i = 0; i < beats.Length; i++) beats[i] = new BeatInstance();
        return beats;
    }

    public static BeatInstance DuplicateBeatInstance(BeatInstance src) => new()
    {
        noteFractionOffsets = [.. src.noteFractionOffsets],
        noteOutputs = [.. src.noteOutputs],
        pitches = [.. src.pitches],
        velocities = [.. src.velocities],
        stepsDuration = [.. src.stepsDuration],
        ties = [.. src.ties],
        clipStartOffsets = [.. src.clipStartOffsets],
    };

    public static BeatInstance AddNoteToBeatInstance(BeatInstance bi, float offset, int output, float pitch, float velocity, bool tie, float stepsDuration, double clipStartOffset)
    {
        bi.noteFractionOffsets.Add(offset);
        bi.noteOutputs.Add(output);
        bi.pitches.Add(pitch);
        bi.velocities.Add(velocity);
        bi.ties.Add(tie);
        bi.stepsDuration.Add(stepsDuration);
        bi.clipStartOffsets.Add(clipStartOffset);
        return bi;
    }

    /// <summary>Appends only when no note of the beat has exactly this offset.</summary>
    public static BeatInstance AddNoteToBeatInstanceForceMono(BeatInstance bi, float offset, int output, float pitch, float velocity, bool tie, float stepsDuration, double clipStartOffset)
    {
        if (bi.noteFractionOffsets.Contains(offset)) return bi;
        return AddNoteToBeatInstance(bi, offset, output, pitch, velocity, tie, stepsDuration, clipStartOffset);
    }

    /// <summary>At the first note of the same offset and output, the louder one stays; another output never blocks the append.</summary>
    public static BeatInstance AddNoteToBeatInstanceForceMonoKeepLouder(BeatInstance bi, float offset, int output, float pitch, float velocity, bool tie, float stepsDuration, double clipStartOffset)
    {
        int same = bi.noteFractionOffsets.IndexOf(offset);
        if (same >= 0 && bi.noteOutputs[same] == output)
        {
            if (velocity <= bi.velocities[same]) return bi;
            RemoveNoteFromBeatInstance(bi, same);
        }
        return AddNoteToBeatInstance(bi, offset, output, pitch, velocity, tie, stepsDuration, clipStartOffset);
    }

    /// <summary>Copies note <paramref name="index"/> of <paramref name="bi0"/> into <paramref name="bi1"/>, keeping the louder.</summary>
    public static BeatInstance AddNoteToBeatInstanceForceMonoKeepLouder(BeatInstance bi0, BeatInstance bi1, int index) =>
        AddNoteToBeatInstanceForceMonoKeepLouder(bi1, bi0.noteFractionOffsets[index], bi0.noteOutputs[index], bi0.pitches[index],
            bi0.velocities[index], bi0.ties[index], bi0.stepsDuration[index], bi0.clipStartOffsets[index]);

    public static BeatInstance RemoveNoteFromBeatInstance(BeatInstance bi, int i)
    {
        bi.noteFractionOffsets.RemoveAt(i);
        bi.noteOutputs.RemoveAt(i);
        bi.pitches.RemoveAt(i);
        bi.velocities.RemoveAt(i);
        bi.ties.RemoveAt(i);
        bi.stepsDuration.RemoveAt(i);
        bi.clipStartOffsets.RemoveAt(i);
        return bi;
    }

    /// <summary>Appends a copy of a source note with a new offset, velocity and pitch (negative or, for pitch, ≤ 0 keeps the source's); clip start 0.</summary>
    public static BeatInstance DuplicateModifyNote(BeatInstance beatSrc, int srcNoteIndex, BeatInstance beatDest, float offset, float velocity, float pitch)
    {
        int i = srcNoteIndex;
        return AddNoteToBeatInstance(beatDest,
            offset < 0 ? beatSrc.noteFractionOffsets[i] : offset,
            beatSrc.noteOutputs[i],
            pitch <= 0 ? beatSrc.pitches[i] : pitch,
            velocity < 0 ? beatSrc.velocities[i] : velocity,
            beatSrc.ties[i], beatSrc.stepsDuration[i], 0);
    }

    /// <summary>The beats looped to <paramref name="targetLength"/>, each a deep copy; empty or already long enough: the source itself.</summary>
    public static BeatInstance[]? ExtendBeat(BeatInstance[]? srcBeat, int targetLength)
    {
        if (srcBeat is null) return null;
        if (srcBeat.Length == 0 || srcBeat.Length == targetLength) return srcBeat;
        var result = new BeatInstance[targetLength];
        for (int i = 0; i < targetLength; i++) result[i] = DuplicateBeatInstance(srcBeat[i % srcBeat.Length]);
        return result;
    }
}
