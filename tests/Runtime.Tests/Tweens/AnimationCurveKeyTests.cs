/*
 * Checks that editing the keys of a curve keeps them in time order and within given limits.
 */
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class AnimationCurveKeyTests
{
    [Fact]
    public void An_added_key_takes_its_place_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
        Assert.Equal(1, curve.AddKey(0.5f, 0f));
        Assert.Equal([0f, 0.5f, 1f], curve.Keys.Select(k => k.Time));
        Assert.Equal(0f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void Clamped_keys_move_onto_the_border()
    {
        var curve = new AnimationCurve(new Keyframe(-0.5f, 2f), new Keyframe(0.5f, -1f), new Keyframe(3f, 0.5f));
        // Time and value are limited separately: (-0.5, 2) becomes (0, 1), (0.5, -1) becomes (0.5,
        // 0), and (3, 0.5) becomes (1, 0.5).
        curve.ClampKeys(0f, 1f, 0f, 1f);
        Assert.Equal([(0f, 1f), (0.5f, 0f), (1f, 0.5f)], curve.Keys.Select(k => (k.Time, k.Value)));
    }
}
