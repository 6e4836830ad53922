/*
 * Filters interleaved stereo in place, sharing coefficients between the channels but keeping
 * separate state for each. Configure must run first, since a default struct's zero coefficients
 * output silence. Process carries the state across blocks until Reset clears it and makes the next
 * Configure recompute.
 */
namespace Runtime.Audio;

/// <summary>Second-order low/high-pass (RBJ cookbook, Q 1/sqrt 2 unless given) on a stereo block, transposed direct form II.</summary>
internal struct BiquadFilter
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _l1, _l2, _r1, _r2;
    private float _cutoff;
    private float _q;
    private bool _highPass;

    public bool IsConfigured { get; private set; }

    public const float ButterworthQ = 0.70710678f;

    public void Configure(bool highPass, float cutoffHz, int sampleRate, float q = ButterworthQ)
    {
        q = Math.Clamp(float.IsNaN(q) ? ButterworthQ : q, 0.1f, 10f);
        // _cutoff holds the unclamped request, so repeating an out-of-range value still skips the
        // work.
        if (IsConfigured && cutoffHz == _cutoff && highPass == _highPass && q == _q) return;
        float nyquist = sampleRate * 0.5f;
        // Staying below Nyquist keeps alpha positive and the filter stable; at 48000 Hz the
        // ceiling is 23520 Hz.
        float f = Math.Clamp(cutoffHz, 10f, nyquist * 0.98f);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0, b1;
        if (highPass) { b0 = (1 + cos) / 2; b1 = -(1 + cos); }
        else { b0 = (1 - cos) / 2; b1 = 1 - cos; }
        _b0 = (float)(b0 / a0);
        _b1 = (float)(b1 / a0);
        _b2 = _b0;
        _a1 = (float)(-2 * cos / a0);
        _a2 = (float)((1 - alpha) / a0);
        // Retuning a running filter keeps its state, so the sound doesn't restart from silence.
        if (!IsConfigured) { _l1 = _l2 = _r1 = _r2 = 0; }
        _cutoff = cutoffHz;
        _q = q;
        _highPass = highPass;
        IsConfigured = true;
    }

    public void Reset()
    {
        IsConfigured = false;
        _l1 = _l2 = _r1 = _r2 = 0;
    }

    public void Process(Span<float> stereo)
    {
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float x = stereo[i];
            float y = _b0 * x + _l1;
            // Reads the previous _l2, so it must precede the line that overwrites it.
            _l1 = _b1 * x - _a1 * y + _l2;
            _l2 = _b2 * x - _a2 * y;
            stereo[i] = y;

            x = stereo[i + 1];
            y = _b0 * x + _r1;
            _r1 = _b1 * x - _a1 * y + _r2;
            _r2 = _b2 * x - _a2 * y;
            stereo[i + 1] = y;
        }
    }
}
