/*
 * Reads a cached clip at a variable rate and wraps at its end. InitModule and Update build the
 * cache when the clip is first set or changes, and ProcessModuleInternal takes one reference per
 * sample, outputs the value at currSample, then advances that position by the tuned and modulated
 * rate.
 */
using Client.ProceduralMusic.Rendering;
using Runtime.Audio;

namespace Client.ProceduralMusic.Synth.Graph;

/// <summary>
/// A clip played as a looping oscillator. Its cache is replaced whole on the main thread (one reference), so the audio
/// thread reads the old or the new clip, never a mixture. Inputs: 0 frequency modulation, 1 "vol", 2 "pitch".
/// </summary>
public sealed class SynthModuleOscSample : SynthModule
{
    private const double Semitone = 1.0594630f;

    public AudioClip? audioClip;
    public int oscOctave = 2;
    public int oscSemitoneOffset;
    public AudioClipCache? audioClipCache;
    public double currSample;
    public float volOscA = 0.5f;

    public override void InitModule()
    {
        (inputBName, inputCName) = ("vol", "pitch");
        InitInputsOutputs(4, 1);
        if (audioClip != null) Volatile.Write(ref audioClipCache, AudioDirectPlay.NewAudioClipCache(audioClip, true, (int)sampleRate));
        currSample = 0;
    }

    protected override void Update()
    {
        var cache = Volatile.Read(ref audioClipCache);
        if (audioClip == null)
        {
            // Dropping the cache is what silences the oscillator once its clip is removed.
            if (cache != null) Volatile.Write(ref audioClipCache, null);
        }
        else if (cache == null || !ReferenceEquals(cache.audioClip, audioClip))
        {
            Volatile.Write(ref audioClipCache, AudioDirectPlay.NewAudioClipCache(audioClip, true, (int)sampleRate));
            currSample = 0;
        }
    }

    /// <summary>The octave factor: 0.25, 0.5, 1, 2, 4 for −2..2, 1 otherwise.</summary>
    public static double OctaveFactor(int octave) => octave switch
    {
        -2 => 0.25,
        -1 => 0.5,
        0 => 1,
        1 => 2,
        2 => 4,
        _ => 1,
    };

    protected override void ProcessModuleInternal(float downSampleFactor)
    {
        var cache = Volatile.Read(ref audioClipCache);
        // An empty clip must leave here: the index clamp below would get an upper bound of -1 and
        // throw.
        if (cache is null || cache.clipSamples == 0)
        {
            outputs[0] = 0;
            return;
        }
        double rate = OctaveFactor(oscOctave) * Math.Pow(Semitone, oscSemitoneOffset);
        // Update publishes a new cache before it resets the position, so currSample may still
        // point past the end of a shorter clip.
        int index = Math.Clamp((int)currSample, 0, cache.clipSamples - 1);
        double v = cache.clipData[index];
        // Here the clamp bounds a speed factor: strong negative modulation slows playback to 0.1
        // but cannot stop or reverse it. Octave 2 with no offset, pitch or modulation gives 4.
        float f = ValidateFreq((float)(rate * GetPitchTune(inputs[2]) * (1 + inputSums[0])));
        currSample += cache.sampleRateSpeedDiv * f;
        // The remainder keeps the overshoot, so the loop stays in tune: 1002.5 in a 1000-sample
        // clip resumes at 2.5.
        if (currSample >= cache.clipSamples) currSample = (float)(currSample % cache.clipSamples);
        outputs[0] = v * volOscA * NullInputToOne(inputs[1], inputSums[1]);
    }
}
