/*
 * Builds a section of echo notes from another module's finished beats. SanitiseInput readies the
 * two step tables, which GenGhosts needs non-null; GenerateLoop then makes an empty section as
 * long as the source's, and GenGhosts walks the notes, letting AddGhost place a ghost and perhaps
 * a roll. The first pass reads the source, later ones read and write beatInstances itself.
 * ProcessBeat plays the result only while the source module is active.
 */
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Modules.BeatInstance;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Drums;

/// <summary>
/// Quiet ghost notes and rolls a few steps before and after another module's notes, over that module's whole section;
/// further passes make ghosts of ghosts. It regenerates after its source, which it always waits for.
/// </summary>
public sealed class ModuleGhosts : SoundModule
{
    public SoundModule? rhythmSrc;
    public int[]? backGhosts;
    public int[]? forwardGhosts;
    public float rhythmicIntensityBack = 10f;
    public float rhythmicIntensityForward = 25f;
    public int iterations = 2;
    public int rollChance;
    public int rollStepDivisorMax;
    public float arpeggiation;

    protected override bool WaitingForSource => rhythmSrc == null || !rhythmSrc.init || rhythmSrc.beatInstances == null;

    public override void SanitiseInput()
    {
        backGhosts = ValidateGhostSteps(backGhosts);
        forwardGhosts = ValidateGhostSteps(forwardGhosts);
    }

    /// <summary>Null or empty becomes {2}; each distance is clamped to 1..16 steps.</summary>
    public static int[] ValidateGhostSteps(int[]? steps)
    {
        if (steps is not { Length: > 0 }) return [2];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Clamp(steps[i], 1, 16);
        return steps;
    }

    public override void GenerateLoop()
    {
        var source = rhythmSrc?.beatInstances;
        if (source == null) return;
        beatInstances = InitBeatInstances(source.Length);
        GenGhosts(source, true);
        // Source and target are the same array here, so a ghost added to a later beat can spawn
        // its own ghosts within the same pass.
        for (int i = 0; i < iterations; i++) GenGhosts(beatInstances, false);
    }

    private void GenGhosts(BeatInstance[] beatSrc, bool addRolls)
    {
        for (int beat = 0; beat < beatSrc.Length; beat++)
        {
            var notes = beatSrc[beat];
            for (int k = 0; k < notes.Count; k++)
            {
                float f = notes.noteFractionOffsets[k], v = notes.velocities[k], p = notes.pitches[k];
                if (rhythmicIntensityBack > Random.Range(0, 100)) AddGhost(backGhosts!, beat, f, v, p, -1, addRolls);
                if (rhythmicIntensityForward > Random.Range(0, 100)) AddGhost(forwardGhosts!, beat, f, v, p, 1, addRolls);
            }
        }
    }

    private void AddGhost(int[] offsets, int currBeat, float currFraction, float currvelo, float pitch, int sign, bool addRolls)
    {
        var section = beatInstances!;
        int d = Divisions;
        int c = offsets[Random.Range(0, offsets.Length)];
        float a = (float)c / d / GetRhythmTimeMult() * sign + currFraction;
        // The floor splits the shifted position into beat and fraction: with 4 divisions, a time
        // multiplier of 1, c = 2 and a note at 0.25, a back ghost gets a = -0.25, so b = -1 and it
        // lands at 0.75 of the previous beat.
        int b = (int)MathF.Floor(a);
        int t = currBeat + b;
        // Beat 0 never receives a ghost, and returning here skips the roll too.
        if (t < 1 || t >= section.Length) return;
        float position = Clamp01(a - b);
        float ghostPitch = pitch;
        if (harmonicHub != null && arpeggiation > Random.Range(0, 100) && harmonicHub.chordSequencePerStepRef.Length > 0)
        {
            var steps = harmonicHub.chordSequencePerStepRef;
            var chord = steps[Repeat((int)(d * currFraction) + t * d, steps.Length) % steps.Length].chord;
            // The extra value chord.Count maps to entry 0, so a three-note chord gives its first
            // note half the time.
            int g = Random.Range(0, chord.Count + 1);
            ghostPitch = FoldHiPitches(chord[g == chord.Count ? 0 : g], 1.5f);
        }
        AddNoteToBeatInstanceForceMono(section[t], position, 0, ghostPitch, currvelo * 0.35f, false, -1f, 0);
        if (!addRolls || !(rollChance > Random.Range(0, 100))) return;
        int o = 1 << Random.Range(0, rollStepDivisorMax);
        // The roll covers c steps in finer ones: with 4 divisions, c = 2 and o = 2 give 4 hits an
        // eighth of a beat apart.
        int n = c * o;
        float step = 1f / (o * d) * sign;
        int rollBeat = currBeat;
        float rollPos = currFraction;
        for (int r = 0; r < n; r++)
        {
            rollPos += step;
            if (rollPos >= 1f)
            {
                int carry = (int)MathF.Floor(rollPos);
                rollBeat += carry;
                rollPos -= carry;
            }
            else if (rollPos <= 0f)
            {
                int borrow = (int)MathF.Floor(rollPos);
                // Exactly 0 floors to 0, so the borrow is forced and the hit is stored at position
                // 1 of the previous beat, the same moment.
                if (borrow == 0) borrow = -1;
                rollBeat += borrow;
                rollPos -= borrow;
            }
            float w = sign > 0 ? (float)r / n : 1f - (float)r / n;
            float vel = Frac(currvelo + (0.35f * currvelo - currvelo) * w);
            if (rollBeat >= 1 && rollBeat < section.Length) AddNoteToBeatInstanceForceMono(section[rollBeat], rollPos, 0, ghostPitch, vel, false, -1f, 0);
        }
    }

    public override void ProcessBeat()
    {
        if (rhythmSrc == null || !rhythmSrc.active) return;
        if (harmonicHub == null) ProcessBeatCore();
        else ProcessBeatPitched(false, false, 1f);
    }
}
