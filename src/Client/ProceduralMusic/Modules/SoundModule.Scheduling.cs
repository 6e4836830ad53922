using Runtime.Audio;
using Runtime.Logging;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Modules;

// Beat scheduling: the common frame of every variant (swing, humanise, velocity shaping, deferred pitch) and the
// core, pitched and clip-select variants. Main thread, inside the clock's beat event.
public abstract partial class SoundModule
{
    /// <summary>True when the module plays, its object is active and it has a sequence.</summary>
    public bool ValidateBeat() => active && IsActiveAndEnabled && beatInstances is { Length: > 0 };

    /// <summary>The sequence to play from: the injected one when the module uses it and it has beats, else the module's own.</summary>
    public BeatInstance[]? GetSequenceSource()
    {
        injectableSrcOutputOffset = -1;
        pitchMode = PitchMode.Direct;
        if (injectableSrc != null) injectedBeatInstances = injectableSrc.beatInstances;
        if (!useInjectedSequence || injectedBeatInstances is not { Length: > 0 }) return beatInstances;
        if (injectableSrc is IInjectableSource source)
        {
            injectableSrcOutputOffset = source.GetInjectableSrcOutputOffset(this);
            pitchMode = source.GeneratorPitchMode;
        }
        return injectedBeatInstances;
    }

    /// <summary>The swing delay (seconds) of a note at <paramref name="offset"/>: none on the beat and on the off-beat.</summary>
    public float GetCurrSwing(float swingMilliseconds, float offset)
    {
        float q = Frac(offset / GetRhythmTimeMult());
        int half = Divisions / 2;
        if (q == 0f || (half > 0 && q == 1f / half)) return 0f;
        return swingMilliseconds;
    }

    /// <summary>The playing velocity: the bar curve blended in by <see cref="velocityInfluence"/>, times the note's, to the power 1.5.</summary>
    public float GetVelocity(float beatOffset, bool includeBaseVolume, float noteVelocity)
    {
        float v = includeBaseVolume ? baseVolume : 1f;
        if (velocityInfluence == 0f || masterClock == null) return v;
        if (velocityCurve < 0 || velocityCurve >= masterClock.velocityCurves.Count) velocityCurve = 0;
        var curve = masterClock.velocityCurves.Count > 0 ? masterClock.velocityCurves[velocityCurve] : null;
        float a = curve?.Evaluate(masterClock.pointInBarNextBeat + beatOffset / masterClock.divisionsPerBeat) ?? 1f;
        v *= 1f + (a - 1f) * Math.Clamp(velocityInfluence, 0f, 1f);
        if (VerboseDebug) Log.Info("[SoundModule] outputting velocity " + v);
        return MathF.Pow(v * noteVelocity, 1.5f);
    }

    /// <summary>
    /// The pitch to play: in deferred mode the chord tone <paramref name="pitchInput"/> of the chord at the note's step,
    /// the step taken from the note's offset within its beat.
    /// </summary>
    public float GetDeferredPitch(float pitchInput, int currBeat, float currOffset)
    {
        if (harmonicHub == null || pitchMode == PitchMode.Direct) return pitchInput;
        var steps = harmonicHub.chordSequencePerStepRef;
        if (steps.Length == 0) return pitchInput;
        int d = Divisions;
        int k = Repeat((int)(d * currOffset) + currBeat * d, steps.Length);
        var chord = steps[Math.Min(k, steps.Length - 1)].chord;
        return chord.Count == 0 ? pitchInput : chord[Repeat((int)pitchInput, chord.Count) % chord.Count];
    }

    /// <summary>The clip of a note's output: variation k − 1 for output k ≥ 1 when it exists, else the fallback.</summary>
    public AudioClip? GetVariationClip(int output, AudioClip?[] clipSet, AudioClip? fallbackClip)
    {
        if (output == 0 || clipVariationMode == ClipVariationMode.None) return fallbackClip;
        if (audioClipVariations.Length > 0 && output - 1 >= 0 && output - 1 < clipSet.Length && clipSet[output - 1] is { } clip) return clip;
        return fallbackClip;
    }

    /// <summary>The start sample of a note inside its clip.</summary>
    public double GetClipOffsetSampleCount(double clipStartOffset, AudioClip? clip)
    {
        if (clipStartOffset == 0 || clip is null) return 0;
        double value = clip.Length * clipStartOffset * clip.SampleRate;
        if (VerboseDebug) Log.Info("[SoundModule] Clip Start Offset = " + value);
        return value;
    }

    /// <summary>Seconds from note <paramref name="offsetIndex"/> of the assessed beat to the next note.</summary>
    public double GetNoteLength(BeatInstance[] beatInstancesInUse, int offsetIndex, List<float> noteOffsets)
    {
        var clock = masterClock!;
        double b = clock.beatLength;
        float own = noteOffsets[offsetIndex];
        for (int k = offsetIndex + 1; k < noteOffsets.Count; k++)
            if (noteOffsets[k] > own) return b * (noteOffsets[k] - own);
        for (int a = 1; clock.assessingBeatIndex + a < beatInstancesInUse.Length; a++)
        {
            var beat = beatInstancesInUse[clock.assessingBeatIndex + a];
            if (beat.Count > 0) return b * (beat.noteFractionOffsets[0] - own + a);
        }
        return b * (clock.totalBeatsPerSection - clock.sectionCounter);
    }

    public bool NoteOutputInRange(int noteOutput, int min, int max)
    {
        if (VerboseDebug) Log.Info("[SoundModule] note in range ? " + noteOutput + " " + min + " " + max);
        return min <= noteOutput && noteOutput <= max;
    }

    /// <summary>The beat to schedule, or null when the module has nothing to play now.</summary>
    private BeatInstance? AssessedBeat(out BeatInstance[] source)
    {
        source = [];
        if (!ValidateBeat() || masterClock == null || player == null) return null;
        var seq = GetSequenceSource();
        if (seq is not { Length: > 0 } || masterClock.assessingBeatIndex < 0) return null;
        source = seq;
        return seq[masterClock.assessingBeatIndex % seq.Length];
    }

    /// <summary>One note of the common frame: its delay after the prepared beat's start, velocity and pitch.</summary>
    private (double Delay, float Velocity, float Pitch) Timing(BeatInstance beat, int i)
    {
        var clock = masterClock!;
        double b = clock.beatLength;
        double baseDelay = b - clock.beatTimer;
        float swing = (float)(clock.baseSwingOffset * swingMultiplier);
        float o = clock.ScrambleNoteOffset(beat.noteFractionOffsets[i]);
        float s = GetCurrSwing(swing, o);
        float h = Random.Range(humaniseOffsetMilliseconds.X, humaniseOffsetMilliseconds.Y);
        float velocity = GetVelocity(beat.noteFractionOffsets[i], false, beat.velocities[i]);
        double delay = baseDelay + s + h / 1000.0 + b * o;
        float pitch = GetDeferredPitch(beat.pitches[i], clock.assessingBeatIndex, o);
        return (delay, velocity, pitch);
    }

    /// <summary>One-clip percussion: every note (or those of the injected output) with its variation clip.</summary>
    protected void ProcessBeatCore()
    {
        var beat = AssessedBeat(out _);
        if (beat is null) return;
        if (VerboseDebug) Log.Info("[SoundModule] Processing Percussion Beat, instrument = " + Name + " note count = " + beat.Count);
        for (int i = 0; i < beat.Count; i++)
        {
            if (injectableSrcOutputOffset >= 0 && beat.noteOutputs[i] != injectableSrcOutputOffset) continue;
            var clip = GetVariationClip(beat.noteOutputs[i], audioClipVariations, audioClip);
            if (clip is null && outputMode != SoundOutputMode.Synth) continue;
            var (delay, velocity, pitch) = Timing(beat, i);
            if (pitch != 1f && VerboseDebug) Log.Info("[SoundModule] Playing pitchModded percussion note, pitch = " + pitch);
            masterClock!.PlayScheduledDirectSound(this, player!, clip, delay, pitch * pitchMultiplier, velocity * baseVolume * compositionMixVol,
                velocity, false, -1, true, false, GetClipOffsetSampleCount(beat.clipStartOffsets[i], clip));
        }
    }

    /// <summary>Pitched clips: pitch × transpose × multiplier, lengths from the steps or, with several voices, to the next note.</summary>
    protected void ProcessBeatPitched(bool forceMono, bool loopSound, float transpose)
    {
        if (audioClip == null) return;
        var beat = AssessedBeat(out var source);
        if (beat is null) return;
        if (VerboseDebug) Log.Info("[SoundModule] Processing Pitched Beat, instrument = " + Name + " note count = " + beat.Count);
        for (int i = 0; i < beat.Count; i++)
        {
            var clip = GetVariationClip(beat.noteOutputs[i], audioClipVariations, audioClip);
            var (delay, velocity, pitch) = Timing(beat, i);
            double end = masterClock!.stepLength * beat.stepsDuration[i];
            if (end < 0 && player!.voiceCount > 1) end = GetNoteLength(source, i, beat.noteFractionOffsets);
            masterClock.PlayScheduledDirectSound(this, player!, clip, delay, pitch * transpose * pitchMultiplier, velocity * baseVolume * compositionMixVol,
                velocity, loopSound, end, true, false, GetClipOffsetSampleCount(beat.clipStartOffsets[i], clip));
        }
    }

    /// <summary>Multi-clip percussion: each note's output picks its clip from <paramref name="clips"/>.</summary>
    protected void ProcessBeatClipSelect(AudioClip?[] clips)
    {
        if (clips.Length == 0 && outputMode != SoundOutputMode.Synth) return;
        var beat = AssessedBeat(out _);
        if (beat is null) return;
        if (VerboseDebug)
            Log.Info("[SoundModule] Processing multi=clip beat, instrument = " + Name + " note count = " + beat.Count + " clip count = " + clips.Length);
        int offset = injectableSrcOutputOffset;
        for (int i = 0; i < beat.Count; i++)
        {
            int output = beat.noteOutputs[i];
            if (offset >= 0 && (output < offset || output > offset + outputCount - 1)) continue;
            AudioClip? clip;
            if (outputMode == SoundOutputMode.Synth) clip = clips.Length > 0 ? clips[0] : null;
            else
            {
                int index = clips.Length == 0 ? 0 : (((output - Math.Max(offset, 0)) % clips.Length) + clips.Length) % clips.Length;
                if (VerboseDebug) Log.Info("[SoundModule] playing clipSelect module, clipIndex = " + index);
                clip = clips[index];
                if (clip is null)
                {
                    if (VerboseDebug) Log.Info("[SoundModule] Skipping trigger due to empty clip in multi clip instrument, " + index);
                    continue;
                }
            }
            var (delay, velocity, pitch) = Timing(beat, i);
            masterClock!.PlayScheduledDirectSound(this, player!, clip, delay, pitch, velocity * baseVolume * compositionMixVol,
                velocity, false, -1, true, false, GetClipOffsetSampleCount(beat.clipStartOffsets[i], clip));
        }
    }

    /// <summary>
    /// The acid line: each note picks its set by output (bass ≤ 0, else octave) and its clip by the shaped velocity
    /// (accented from 0.5); ties glide. In synth mode the accent is the velocity and the octave a pitch factor; outside
    /// it a tied note that falls from the octave set to the bass set plays at half pitch.
    /// </summary>
    protected void ProcessBeat3x3(AudioClip?[] bass, AudioClip?[] octave, float transpose)
    {
        var beat = AssessedBeat(out _);
        if (beat is null) return;
        int tieCount = beat.ties.Count(t => t);
        if (VerboseDebug) Log.Info("[SoundModule] Processing 3x3 Beat, instrument = " + Name + " note count = " + beat.Count + " ties = " + tieCount);
        bool synth = outputMode == SoundOutputMode.Synth;
        int prev = 0;
        for (int i = 0; i < beat.Count; i++)
        {
            if (VerboseDebug) Log.Info("[SoundModule] 303 pitch = " + beat.pitches[i]);
            var (delay, velocity, pitch) = Timing(beat, i);
            int output = beat.noteOutputs[i];
            var set = output <= 0 ? bass : octave;
            int which = velocity >= 0.5f ? 1 : 0;
            var clip = which < set.Length ? set[which] : null;
            pitch = pitch * transpose * pitchMultiplier;
            double endAfter = masterClock!.stepLength * beat.stepsDuration[i];
            if (synth)
            {
                velocity = velocity >= 0.5f ? velocity * 0.5f : 0f;
                pitch *= output + 1;
            }
            bool tie = beat.ties[i];
            if (tie)
            {
                if (VerboseDebug) Log.Info("[SoundModule] setting 3x3 TIED pitch, " + pitch);
                if (!synth && output < prev) pitch *= 0.5f;
            }
            else if (VerboseDebug) Log.Info("[SoundModule] setting 3x3 pitch, " + pitch);
            if (clip is not null || synth)
                masterClock.PlayScheduledDirectSound(this, player!, clip, delay, pitch, baseVolume * compositionMixVol, velocity, false, endAfter, true, tie,
                    GetClipOffsetSampleCount(beat.clipStartOffsets[i], clip));
            prev = output;
        }
    }

    /// <summary>Slices of the module's clip: each note starts the clip at its slice, without swing, shaping or deferred pitch.</summary>
    protected void ProcessBeatAudioFragment()
    {
        var beat = AssessedBeat(out _);
        if (beat is null) return;
        if (VerboseDebug) Log.Info("[SoundModule] Processing Percussion Beat, instrument = " + Name + " note count = " + beat.Count);
        var clock = masterClock!;
        double b = clock.beatLength;
        for (int i = 0; i < beat.Count; i++)
        {
            if (audioClip is null || outputMode != SoundOutputMode.DirectSound) continue;
            float h = Random.Range(humaniseOffsetMilliseconds.X, humaniseOffsetMilliseconds.Y);
            double delay = b - clock.beatTimer + h / 1000.0 + b * beat.noteFractionOffsets[i];
            float pitch = pitchMultiplier * Harmony.HarmonicHub.GetTranspose(pitchOffsetSemitones);
            clock.PlayScheduledDirectSound(this, player!, audioClip, delay, pitch, baseVolume * compositionMixVol, 1f, false, beat.stepsDuration[i], false, false,
                GetClipOffsetSampleCount(beat.clipStartOffsets[i], audioClip));
        }
    }
}
