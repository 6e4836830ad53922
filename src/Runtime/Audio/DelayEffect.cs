namespace Runtime.Audio;

/// <summary>
/// A wet-only stereo echo for a send bus: each channel's echoes feed back into the other side (ping-pong), and
/// every repeat is darkened a little so the tail stays soft. Audio thread only once installed
/// (<see cref="AudioMixerGroup.Effect"/>); the delay line is allocated here, never while processing.
/// </summary>
public sealed class DelayEffect : IAudioFilter
{
    /// <summary>The longest delay a line holds, in seconds (at least the delay it was made with).</summary>
    public const double MaxDelaySeconds = 2.0;

    private readonly float[] _left;
    private readonly float[] _right;
    private readonly int _sampleRate;
    private volatile int _delayFrames;
    private volatile float _feedback;
    private readonly float _damp;
    private float _lowL, _lowR;
    private int _write;

    /// <param name="sampleRate">Mixer rate in Hz.</param>
    /// <param name="delaySeconds">Time between repeats; the default is a dotted eighth at 101 beats per minute.</param>
    /// <param name="feedback">Share of each repeat fed into the next, 0..0.95.</param>
    /// <param name="dampingHz">Corner of the low-pass on every repeat.</param>
    public DelayEffect(int sampleRate, double delaySeconds = 0.75 * 60.0 / 101.0, float feedback = 0.35f, float dampingHz = 3500f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        int frames = Math.Max(1, (int)Math.Round(delaySeconds * sampleRate));
        int line = Math.Max(frames, (int)(MaxDelaySeconds * sampleRate)) + 1;
        _left = new float[line];
        _right = new float[line];
        _sampleRate = sampleRate;
        _delayFrames = frames;
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _damp = 1f - MathF.Exp(-2f * MathF.PI * dampingHz / sampleRate);
    }

    /// <summary>Delay in frames.</summary>
    public int DelayFrames => _delayFrames;

    /// <summary>Time between repeats in milliseconds, 1 ms up to the line's length; any thread, taken at the next frame.</summary>
    public float DelayMs
    {
        get => _delayFrames * 1000f / _sampleRate;
        set => _delayFrames = Math.Clamp((int)Math.Round((float.IsNaN(value) ? 0f : value) * _sampleRate / 1000f), 1, _left.Length - 1);
    }

    /// <summary>Share of each repeat fed into the next, 0..0.95; any thread.</summary>
    public float Feedback
    {
        get => _feedback;
        set => _feedback = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 0.95f);
    }

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        int n = interleavedStereo.Length / 2;
        int len = _left.Length;
        int delay = _delayFrames;
        float feedback = _feedback;
        for (int i = 0; i < n; i++)
        {
            float inL = interleavedStereo[i * 2], inR = interleavedStereo[i * 2 + 1];
            int read = _write - delay;
            if (read < 0) read += len;
            float outL = _left[read], outR = _right[read];
            _lowL += _damp * (outL - _lowL);
            _lowR += _damp * (outR - _lowR);
            // Cross-feed: what came out on the left goes back in on the right, so repeats alternate sides.
            _left[_write] = inL + _lowR * feedback;
            _right[_write] = inR + _lowL * feedback;
            interleavedStereo[i * 2] = outL;
            interleavedStereo[i * 2 + 1] = outR;
            if (++_write == len) _write = 0;
        }
    }
}
