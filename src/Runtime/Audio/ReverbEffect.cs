namespace Runtime.Audio;

/// <summary>
/// A wet-only stereo reverb for a send bus: eight damped feedback combs in parallel and four all-passes in series
/// per side, the right side's lines a little longer than the left's for width. Audio thread only once installed
/// (<see cref="AudioMixerGroup.Effect"/>); every line is allocated here, never while processing.
/// </summary>
public sealed class ReverbEffect : IAudioFilter
{
    // Line lengths in frames at 44.1 kHz (mutually prime-ish so the echoes never line up), scaled to the rate.
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;
    private const float InputGain = 0.015f;
    private const float WetGain = 1f;

    private readonly Line[] _combs;
    private readonly Line[] _allPasses;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="sampleRate">Mixer rate in Hz.</param>
    /// <param name="roomSize">0..1; longer tails as it grows.</param>
    /// <param name="damping">0..1; darker tails as it grows.</param>
    public ReverbEffect(int sampleRate, float roomSize = 0.8f, float damping = 0.4f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        double scale = sampleRate / 44100.0;
        _combs = new Line[CombTunings.Length * 2];
        for (int i = 0; i < CombTunings.Length; i++)
        {
            _combs[i] = new Line((int)(CombTunings[i] * scale));
            _combs[CombTunings.Length + i] = new Line((int)((CombTunings[i] + StereoSpread) * scale));
        }
        _allPasses = new Line[AllPassTunings.Length * 2];
        for (int i = 0; i < AllPassTunings.Length; i++)
        {
            _allPasses[i] = new Line((int)(AllPassTunings[i] * scale));
            _allPasses[AllPassTunings.Length + i] = new Line((int)((AllPassTunings[i] + StereoSpread) * scale));
        }
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = 0.4f * Math.Clamp(damping, 0f, 1f);
    }

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime)
    {
        int n = interleavedStereo.Length / 2;
        int half = CombTunings.Length, apHalf = AllPassTunings.Length;
        for (int i = 0; i < n; i++)
        {
            float input = (interleavedStereo[i * 2] + interleavedStereo[i * 2 + 1]) * (0.5f * InputGain);
            float l = 0f, r = 0f;
            for (int c = 0; c < half; c++)
            {
                l += _combs[c].Comb(input, _feedback, _damp);
                r += _combs[half + c].Comb(input, _feedback, _damp);
            }
            for (int a = 0; a < apHalf; a++)
            {
                l = _allPasses[a].AllPass(l);
                r = _allPasses[apHalf + a].AllPass(r);
            }
            interleavedStereo[i * 2] = l * WetGain;
            interleavedStereo[i * 2 + 1] = r * WetGain;
        }
    }

    private sealed class Line(int frames)
    {
        private readonly float[] _buffer = new float[Math.Max(1, frames)];
        private int _index;
        private float _low;

        public float Comb(float input, float feedback, float damp)
        {
            float output = _buffer[_index];
            _low = output * (1f - damp) + _low * damp;
            _buffer[_index] = input + _low * feedback;
            if (++_index == _buffer.Length) _index = 0;
            return output;
        }

        public float AllPass(float input)
        {
            float delayed = _buffer[_index];
            float output = delayed - input;
            _buffer[_index] = input + delayed * 0.5f;
            if (++_index == _buffer.Length) _index = 0;
            return output;
        }
    }
}
