using System.Numerics;

namespace Runtime.Tweens;

/// <summary>
/// A punch or shake: an offset that runs through precomputed swing points and ends at zero, added to the value
/// read at start. The tween's ease (linear unless set) maps time to the path; each swing is eased smoothly
/// (punch) or linearly (shake) between its points.
/// </summary>
public sealed class VibrationTween : Tween
{
    private readonly Vector3[] _points;
    private readonly bool _smoothSwings;
    private readonly float _duration;
    private readonly Action _captureStart;
    private readonly Action<Vector3> _applyOffset;

    internal VibrationTween(Vector3[] points, float duration, bool smoothSwings, Action captureStart, Action<Vector3> applyOffset)
    {
        _points = points;
        _duration = Math.Max(0, duration);
        _smoothSwings = smoothSwings;
        _captureStart = captureStart;
        _applyOffset = applyOffset;
        EaseType = Ease.Linear;
    }

    public override float Duration => _duration;

    /// <summary>The swing points of the offset, in order; the last is always zero.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The offset currently applied.</summary>
    public Vector3 CurrentOffset { get; private set; }

    private protected override void Startup() => _captureStart();

    private protected override void Evaluate(int previousLoop, double previousPosition, int loop, double position,
        bool fireCallbacks, bool isRewind)
    {
        double t = _duration <= 0 ? 1 : position / _duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1 - t;
        Vector3 offset = OffsetAt(Math.Clamp(EvaluateEase(t), 0f, 1f));
        CurrentOffset = offset;
        _applyOffset(offset);
    }

    /// <summary>The offset at path fraction <paramref name="u"/> (0 at start, 1 at the end).</summary>
    public Vector3 OffsetAt(float u)
    {
        int n = _points.Length;
        if (n == 0 || u >= 1) return Vector3.Zero;
        if (u <= 0) return Vector3.Zero;
        float scaled = u * n;
        int segment = Math.Min((int)scaled, n - 1);
        float local = scaled - segment;
        Vector3 from = segment == 0 ? Vector3.Zero : _points[segment - 1];
        Vector3 to = _points[segment];
        float w = _smoothSwings ? (1 - MathF.Cos(MathF.PI * local)) / 2 : local;
        return from + (to - from) * w;
    }

    /// <summary>
    /// Swing points of a punch: out along <paramref name="punch"/>, back past the start by
    /// <paramref name="elasticity"/>, and so on with a linearly shrinking amplitude, ending at zero.
    /// There are max(2, round(vibrato × duration)) swings, so round(vibrato × duration) − 1 turning points.
    /// </summary>
    public static Vector3[] PunchPoints(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        int swings = SwingCount(duration, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var points = new Vector3[swings];
        for (int k = 0; k < swings - 1; k++)
        {
            float decay = 1f - k / (float)(swings - 1);
            points[k] = (k & 1) == 0 ? punch * decay : -punch * (elasticity * decay);
        }
        points[swings - 1] = Vector3.Zero;
        return points;
    }

    /// <summary>
    /// Swing points of a shake with per-axis <paramref name="strength"/>. Each axis swings to alternating sides;
    /// <paramref name="randomness"/> (0 to 180) lets a swing keep its side and vary its size (only its size, and
    /// less, in <see cref="ShakeRandomnessMode.Harmonic"/>). With <paramref name="fadeOut"/> the amplitude shrinks
    /// linearly to zero. The path always ends at zero.
    /// </summary>
    public static Vector3[] ShakePoints(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut,
        ShakeRandomnessMode mode, Random random)
    {
        int swings = SwingCount(duration, vibrato);
        float r = Math.Clamp(randomness, 0f, 180f) / 180f;
        var points = new Vector3[swings];
        Span<float> side = stackalloc float[3];
        Span<float> value = stackalloc float[3];
        for (int axis = 0; axis < 3; axis++) side[axis] = random.Next(2) == 0 ? -1f : 1f;
        for (int k = 0; k < swings - 1; k++)
        {
            float amplitude = fadeOut ? 1f - k / (float)(swings - 1) : 1f;
            for (int axis = 0; axis < 3; axis++)
            {
                float size;
                if (mode == ShakeRandomnessMode.Harmonic)
                {
                    size = 1f - r * 0.5f * (float)random.NextDouble();
                    side[axis] = -side[axis];
                }
                else
                {
                    size = 1f - r * (float)random.NextDouble();
                    // At full randomness a swing keeps its side half of the time.
                    if (k == 0 || random.NextDouble() >= r * 0.5) side[axis] = -side[axis];
                }
                value[axis] = side[axis] * size * amplitude;
            }
            points[k] = new Vector3(value[0] * strength.X, value[1] * strength.Y, value[2] * strength.Z);
        }
        points[swings - 1] = Vector3.Zero;
        return points;
    }

    private static int SwingCount(float duration, int vibrato)
        => Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0, duration)));
}
