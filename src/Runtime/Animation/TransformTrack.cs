using System.Numerics;
using Runtime.Tweens;

namespace Runtime.Animation;

/// <summary>
/// One keyframed vector of a clip: the local position, rotation (Euler degrees) or scale of the object at
/// <see cref="Path"/> below the animator's object ("" is the object itself). Keys are (time, x, y, z); between keys
/// the value moves linearly when <see cref="Linear"/>, else with flat tangents (eased in and out at each key).
/// </summary>
public sealed class TransformTrack
{
    private readonly AnimationCurve _x;
    private readonly AnimationCurve _y;
    private readonly AnimationCurve _z;

    public TransformTrack(string path, TransformProperty property, IReadOnlyList<(float Time, Vector3 Value)> keys, bool linear = false)
    {
        if (keys.Count == 0) throw new ArgumentException($"[TransformTrack] track '{path}' {property} has no keys", nameof(keys));
        Path = path;
        Property = property;
        Linear = linear;
        var ordered = keys.OrderBy(k => k.Time).ToArray();
        _x = Curve(ordered, v => v.X, linear);
        _y = Curve(ordered, v => v.Y, linear);
        _z = Curve(ordered, v => v.Z, linear);
        EndTime = ordered[^1].Time;
    }

    public string Path { get; }

    public TransformProperty Property { get; }

    public bool Linear { get; }

    /// <summary>Time of the last key.</summary>
    public float EndTime { get; }

    public Vector3 Evaluate(float time) => new(_x.Evaluate(time), _y.Evaluate(time), _z.Evaluate(time));

    private static AnimationCurve Curve((float Time, Vector3 Value)[] keys, Func<Vector3, float> axis, bool linear)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            float slopeIn = 0f, slopeOut = 0f;
            if (linear)
            {
                if (i > 0) slopeIn = Slope(keys[i - 1], keys[i], axis);
                if (i < keys.Length - 1) slopeOut = Slope(keys[i], keys[i + 1], axis);
            }
            frames[i] = new Keyframe(keys[i].Time, axis(keys[i].Value), slopeIn, slopeOut);
        }
        return new AnimationCurve(frames);
    }

    private static float Slope((float Time, Vector3 Value) a, (float Time, Vector3 Value) b, Func<Vector3, float> axis)
    {
        var dt = b.Time - a.Time;
        return dt > 0f ? (axis(b.Value) - axis(a.Value)) / dt : 0f;
    }
}
