namespace Runtime.Audio;

/// <summary>
/// A wet-only stereo echo for a send bus: each channel's echoes feed back into the other side (ping-pong), and
/// every repeat is darkened a little so the tail stays soft. Audio thread only once installed
/// (<see cref="AudioMixerGroup.Effect"/>); the delay line is allocated here, never while processing.
/// </summary>
public sealed class DelayEffect : IAudioFilter
{
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly float _feedback;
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
        _left = new float[frames];
        _right = new float[frames];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _damp = 1f - MathF.Exp(-2f * MathF.PI * dampingHz / sampleRate);
    }

    /// <summary>Delay in frames.</summary>
    public int DelayFrames => _left.Length;

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        int n = interleavedStereo.Length / 2;
        int len = _left.Length;
        for (int i = 0; i < n; i++)
        {
            float inL = interleavedStereo[i * 2], inR = interleavedStereo[i * 2 + 1];
            float outL = _left[_write], outR = _right[_write];
            _lowL += _damp * (outL - _lowL);
            _lowR += _damp * (outR - _lowR);
            // Cross-feed: what came out on the left goes back in on the right, so repeats alternate sides.
            _left[_write] = inL + _lowR * _feedback;
            _right[_write] = inR + _lowL * _feedback;
            interleavedStereo[i * 2] = outL;
            interleavedStereo[i * 2 + 1] = outR;
            if (++_write == len) _write = 0;
        }
    }
}
