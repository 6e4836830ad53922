using Runtime.Audio;

namespace Client.DevTools;

/// <summary>Peak and RMS of whatever passes a mixer group, per block; written on the audio thread, read whole on the main thread.</summary>
internal sealed class LevelMeterTap : IAudioFilter
{
    private volatile float _peak;
    private volatile float _rms;

    public float Peak => _peak;

    public float Rms => _rms;

    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float v in interleavedStereo)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v * v;
        }
        _peak = peak;
        _rms = interleavedStereo.Length == 0 ? 0f : (float)Math.Sqrt(sum / interleavedStereo.Length);
    }
}
