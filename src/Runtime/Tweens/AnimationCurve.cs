namespace Runtime.Tweens;

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments between keys (tangents as slopes in value per time).
/// Before the first key it holds the first value, after the last key the last value. Usable as an ease.
/// </summary>
public sealed class AnimationCurve : IEasing
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Adds a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        _keys = [.. _keys.Append(key).OrderBy(k => k.Time)];
        return Array.IndexOf(_keys, key);
    }

    /// <summary>Adds a flat key at (<paramref name="time"/>, <paramref name="value"/>); returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Clamps every key's time and value into the given ranges, keeping the keys in time order.</summary>
    public void ClampKeys(float minTime, float maxTime, float minValue, float maxValue)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            var k = _keys[i];
            _keys[i] = k with { Time = Math.Clamp(k.Time, minTime, maxTime), Value = Math.Clamp(k.Value, minValue, maxValue) };
        }
        _keys = [.. _keys.OrderBy(k => k.Time)];
    }

    /// <summary>A straight line from (0, 0) to (1, 1).</summary>
    public static AnimationCurve Linear() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    /// <summary>A smooth step from (0, 0) to (1, 1) with flat ends.</summary>
    public static AnimationCurve EaseInOut() => new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>A constant curve.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        Keyframe last = _keys[^1];
        if (time >= last.Time) return last.Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        Keyframe a = _keys[hi - 1];
        Keyframe b = _keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float u = (time - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1;
        float h10 = u3 - 2 * u2 + u;
        float h01 = -2 * u3 + 3 * u2;
        float h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
