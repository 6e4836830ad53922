/*
 * Checks the punch and shake motions, which swing a value around its start and bring it back to
 * rest. Some tests run them through _manager and sample the value after each update; others
 * inspect the swing points that VibrationTween computes directly. Shakes use fixed seeds, so their
 * random directions repeat from run to run.
 */
using System.Numerics;
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class VibrationTests
{
    private readonly TweenManager _manager = new();

    /// <summary>
    /// Counts the places where the slope changes sign. A flat step makes the product zero and is
    /// not counted, so samples taken after the motion has ended add nothing.
    /// </summary>
    private static int TurningPoints(IReadOnlyList<float> samples)
    {
        int turns = 0;
        for (int i = 1; i < samples.Count - 1; i++)
        {
            float before = samples[i] - samples[i - 1];
            float after = samples[i + 1] - samples[i];
            if (before * after < 0) turns++;
        }
        return turns;
    }

    /// <summary>
    /// Vibrato is swings per second, and the turns lie between swings: 20 × 0.5 s makes 10 swings
    /// and 9 turns. For 1 × 0.15 s the minimum of two swings applies, giving one turn.
    /// </summary>
    [Theory]
    [InlineData(10, 1f, 9)]
    [InlineData(20, 0.5f, 9)]
    [InlineData(4, 1f, 3)]
    [InlineData(1, 0.15f, 1)] // at least two swings
    public void Punch_returns_to_start_and_turns_as_often_as_its_vibrato_says(int vibrato, float duration, int expectedTurns)
    {
        Vector3 position = new(1, 2, 3);
        var samples = new List<float>();
        _manager.Punch(() => position, v => position = v, new Vector3(0, 1, 0), duration, vibrato, elasticity: 1f);
        // Covers twice the duration, so the tail of the samples lies at rest.
        for (int i = 0; i < 400; i++)
        {
            _manager.Update(duration / 200f);
            samples.Add(position.Y);
        }
        Assert.Equal(new Vector3(1, 2, 3), position);
        Assert.Equal(expectedTurns, TurningPoints(samples));
        // The start of 2 plus the full punch of 1 is the highest point allowed.
        Assert.True(samples.Max() <= 3.0001f);
    }

    [Fact]
    public void Punch_with_no_elasticity_never_goes_behind_the_start()
    {
        float[] ys = VibrationTween.PunchPoints(new Vector3(0, 2, 0), 1, 10, 0).Select(p => p.Y).ToArray();
        Assert.All(ys, y => Assert.True(y >= 0));
        Assert.Equal(2f, ys[0]);
        Assert.Equal(0f, ys[^1]);
    }

    [Fact]
    public void Punch_snapping_rounds_positions()
    {
        Vector3 position = Vector3.Zero;
        _manager.Punch(() => position, v => position = v, new Vector3(10, 0, 0), 1, 5, 1, snapping: true);
        // Thirteen steps reach 0.481 s of 1 s, so the punch is still moving at each check.
        for (int i = 0; i < 13; i++)
        {
            _manager.Update(0.037f);
            Assert.Equal(MathF.Round(position.X), position.X);
        }
    }

    [Fact]
    public void Rotation_punch_about_z_only_rolls_and_ends_at_the_start_rotation()
    {
        Quaternion start = EulerAngles.ToQuaternion(new Vector3(0, 0, 30));
        Quaternion rotation = start;
        float maxRoll = 0;
        _manager.PunchRotation(() => rotation, v => rotation = v, new Vector3(0, 0, 5), 0.15f, 20, 1);
        for (int i = 0; i < 20; i++)
        {
            _manager.Update(0.01f);
            Vector3 e = EulerAngles.FromQuaternion(rotation);
            Assert.Equal(0f, EulerAngles.WrapDegrees(e.X), 2);
            // Measured relative to the 30-degree start and wrapped, so swings to the other side
            // come out negative and do not raise the maximum.
            maxRoll = Math.Max(maxRoll, EulerAngles.WrapDegrees(e.Z - 30));
        }
        // Updates of 0.01 s may step over the exact peak of 5, so a slightly lower maximum is
        // accepted.
        Assert.InRange(maxRoll, 4f, 5.01f);
        Assert.True(Quaternion.Dot(start, rotation) > 0.99999f);
    }

    [Fact]
    public void Fading_shake_shrinks_and_ends_exactly_at_the_start()
    {
        Vector3 position = new(5, 5, 5);
        var distances = new List<float>();
        _manager.Shake(() => position, v => position = v, new Vector3(1, 1, 0), 1f, 20, 90, fadeOut: true, seed: 7);
        for (int i = 0; i < 100; i++)
        {
            _manager.Update(0.0125f);
            distances.Add(Vector3.Distance(position, new Vector3(5, 5, 5)));
            // The strength on Z is 0, so that axis must not move at all.
            Assert.Equal(5f, position.Z);
        }
        Assert.Equal(new Vector3(5, 5, 5), position);
        // The early window is the first 0.375 s; the late one runs from about 0.76 s to 1 s, where
        // the fade has shrunk the swings.
        float early = distances.Take(30).Max();
        float late = distances.Skip(60).Take(20).Max();
        Assert.True(late < early * 0.6f, $"late {late} early {early}");
        // Strength (1, 1, 0) has length √2, which bounds the distance from the start.
        Assert.True(early <= MathF.Sqrt(2) + 1e-4f);
    }

    [Fact]
    public void Shake_with_a_seed_is_reproducible_and_harmonic_shakes_alternate()
    {
        Vector3[] first = VibrationTween.ShakePoints(new Vector3(3), 1, 10, 90, true, ShakeRandomnessMode.Full, new Random(3));
        Vector3[] second = VibrationTween.ShakePoints(new Vector3(3), 1, 10, 90, true, ShakeRandomnessMode.Full, new Random(3));
        Assert.Equal(first, second);
        Vector3[] harmonic = VibrationTween.ShakePoints(new Vector3(0, 0, 7.5f), 1, 15, 5, true, ShakeRandomnessMode.Harmonic, new Random(1));
        // A negative product means that neighbouring swings lie on opposite sides. The last point
        // is left out because it is zero.
        for (int i = 1; i < harmonic.Length - 1; i++) Assert.True(harmonic[i].Z * harmonic[i - 1].Z < 0);
        Assert.Equal(Vector3.Zero, harmonic[^1]);
    }

    [Fact]
    public void Shake_without_fade_out_keeps_its_strength_until_the_last_swing()
    {
        // With randomness 0 and no fade, each swing but the last has the full strength of 10.
        Vector3[] points = VibrationTween.ShakePoints(new Vector3(0, 0, 10), 1, 10, 0, false, ShakeRandomnessMode.Full, new Random(1));
        for (int i = 0; i < points.Length - 1; i++) Assert.Equal(10f, MathF.Abs(points[i].Z), 4);
        Assert.Equal(Vector3.Zero, points[^1]);
    }
}
