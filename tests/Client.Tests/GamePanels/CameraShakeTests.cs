/*
 * Checks the camera shake by the movement of a parent transform under a clock that advances only
 * when the loop is run. Most tests build a component with Shake, start a profile by name or
 * number, then let Offsets step frames and collect the displacement from Rest. Others call the
 * static offset and projection functions directly, or reach the shake through the session context
 * from an animation event or a UI event. The loop and log capture belong to the test instance and
 * are released in Dispose.
 */
using System.Numerics;
using Client.GamePanels.Shake;
using Client.Session.Game;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;
using Runtime.Tweens;

namespace Client.Tests.GamePanels;

/// <summary>The view's camera shake on a 60 Hz manual clock: profiles by name and number, the path, the rest position.</summary>
public sealed class CameraShakeTests : IDisposable
{
    /// <summary>
    /// Non-zero and different on each axis, so a return to the origin or to swapped axes would not
    /// pass as the rest position.
    /// </summary>
    private static readonly Vector3 Rest = new(1f, 2f, 9f);
    private readonly GameLoop _loop = new(new ManualFrameClock(1.0 / 60.0));
    private readonly LogCapture _logs = LogCapture.Start();
    private readonly SceneObject _parent = new("Camera Shake");

    public void Dispose()
    {
        _logs.Dispose();
        _loop.Dispose();
    }

    /// <summary>
    /// A missing magnitude becomes 0.2 on each axis. The constant curve of 1 leaves the noise
    /// unscaled, so the magnitude itself bounds the offset.
    /// </summary>
    private static CameraShakeProfile Profile(string name, float duration = 0.5f, Vector3? magnitude = null) => new(name)
    {
        Duration = duration,
        Magnitude = magnitude ?? new Vector3(0.2f),
        Frequency = 10f,
        Curve = AnimationCurve.Constant(1f),
    };

    /// <summary>
    /// The parent is put at Rest before the component is added and before any shake starts. The
    /// order of the profiles matters, as number and duplicate-name lookups depend on it; the fixed
    /// seed makes runs repeatable.
    /// </summary>
    private CameraShake Shake(params CameraShakeProfile[] profiles)
    {
        _parent.Transform.LocalPosition = Rest;
        return _parent.AddComponent<CameraShake>(s =>
        {
            s._shakeParent = _parent.Transform;
            s._cameraShakeProfiles = [.. profiles];
            s.Seed = 4;
        });
    }

    /// <summary>
    /// Each sample is taken before its frame is run, so the first one shows the state right after
    /// the call to shake, and the loop ends one frame past the last sample.
    /// </summary>
    private List<Vector3> Offsets(int frames)
    {
        var list = new List<Vector3>();
        for (var i = 0; i < frames; i++)
        {
            list.Add(_parent.Transform.LocalPosition - Rest);
            _loop.RunFrame();
        }
        return list;
    }

    [Fact]
    public void A_shake_moves_the_parent_from_its_first_call_and_puts_it_back_exactly_at_the_end()
    {
        var shake = Shake(Profile("Hit"));
        shake.Shake("Hit");
        // 40 frames at 60 Hz are about 0.67 s, past the profile's 0.5 s, so the shake has ended
        // before the rest position is compared.
        var offsets = Offsets(40);

        // A non-zero sum proves that at least one of the first two samples moved.
        Assert.NotEqual(Vector3.Zero, offsets[0] + offsets[1]);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.2f && MathF.Abs(o.Y) <= 0.2f && MathF.Abs(o.Z) <= 0.2f));
        Assert.Equal(Rest, _parent.Transform.LocalPosition);
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void A_zero_duration_applies_no_offset()
    {
        Shake(Profile("Nothing", duration: 0f)).Shake("Nothing");
        Assert.All(Offsets(3), o => Assert.Equal(Vector3.Zero, o));
    }

    [Fact]
    public void A_zero_magnitude_axis_stays_still()
    {
        Shake(Profile("Flat", magnitude: new Vector3(0.3f, 0f, 0.3f))).Shake("Flat");
        var offsets = Offsets(30);
        Assert.All(offsets, o => Assert.Equal(0f, o.Y));
        // Guards against passing on a shake that never ran, since Y would then be zero too.
        Assert.Contains(offsets, o => o.X != 0f);
    }

    [Fact]
    public void The_earlier_of_two_profiles_with_one_name_is_used()
    {
        // The twins move different axes, so any Y movement would mean the later one was picked.
        Shake(Profile("Twin", magnitude: new Vector3(0.3f, 0f, 0f)), Profile("Twin", magnitude: new Vector3(0f, 0.3f, 0f))).Shake("Twin");
        var offsets = Offsets(30);
        Assert.All(offsets, o => Assert.Equal(0f, o.Y));
    }

    [Fact]
    public void A_second_shake_starts_from_the_rest_position_and_alone_moves_the_parent()
    {
        var shake = Shake(Profile("X", magnitude: new Vector3(0.3f, 0f, 0f)), Profile("Y", magnitude: new Vector3(0f, 0.3f, 0f)));
        shake.Shake("X");
        // Five frames carry the parent along X, so the next shake begins while it may be away from
        // rest.
        Offsets(5);
        // Numbers count from zero, so 1 selects the profile named "Y".
        shake.Shake(1);
        var offsets = Offsets(20);
        // Exactly zero X needs both the leftover offset cleared and the first shake stopped.
        Assert.All(offsets, o => Assert.Equal(0f, o.X));
    }

    /// <summary>
    /// With two profiles the valid numbers are 0 and 1, so -1 and 2 sit just outside either end.
    /// </summary>
    [Theory]
    [InlineData("Nope", null, "The shake camera profile with the specified name was not found")]
    [InlineData(null, -1, "The shake camera profile with the specified number was not found")]
    [InlineData(null, 2, "The shake camera profile with the specified number was not found")]
    public void An_unknown_name_or_number_logs_its_error_and_leaves_a_running_shake_alone(string? name, int? number, string error)
    {
        var shake = Shake(Profile("A"), Profile("B"));
        shake.Shake("A");
        // Three frames are 0.05 s of the 0.5 s duration, so "A" is still running when the bad
        // request arrives.
        Offsets(3);
        if (name != null) shake.Shake(name);
        else shake.Shake(number!.Value);
        Assert.True(_logs.Contains(LogLevel.Error, error));
        Assert.True(shake.IsShaking);
    }

    [Fact]
    public void The_offset_follows_the_noise_path_towards_zero_scaled_by_magnitude_and_curve()
    {
        // Unequal magnitudes and start values per axis expose a mix-up between axes. Both curve
        // keys hold 0.5 with flat tangents, so the curve factor is 0.5 at any time.
        var profile = Profile("P", duration: 2f, magnitude: new Vector3(1f, 2f, 3f));
        profile.Curve = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 0f), new Keyframe(1f, 0.5f, 0f, 0f));
        var start = new Vector3(0.3f, 0.7f, 1.1f);
        var offset = CameraShake.Offset(profile, start, 0.5f);
        // 0.5 s into 2 s: sample points (2 − 0.5) × start.
        static float N(float y) => 2f * Runtime.Noise.PerlinNoise.Noise(0f, y) - 1f;
        // The sample points are 0.45, 1.05 and 1.65. N maps noise from 0..1 to -1..1, and the
        // result is scaled by the axis magnitude and then by the curve's 0.5.
        Assert.Equal(N(1.5f * 0.3f) * 1f * 0.5f, offset.X, 5);
        Assert.Equal(N(1.5f * 0.7f) * 2f * 0.5f, offset.Y, 5);
        Assert.Equal(N(1.5f * 1.1f) * 3f * 0.5f, offset.Z, 5);
    }

    [Fact]
    public void The_view_profiles_hold_every_name_the_game_asks_for_and_each_one_moves_the_camera()
    {
        var profiles = CameraShakeProfiles.Load();
        foreach (var name in CameraShakeProfiles.RequiredNames)
        {
            // Fails on a missing name as well as on a duplicated one.
            var profile = Assert.Single(profiles, p => p.Name == name);
            Assert.InRange(profile.Duration, 0.1f, 1.5f);
            // The direction has length 1 (0.36 + 0.2304 + 0.4096), so the start point's length
            // equals the frequency. The 20 samples run from 0 to 95% of the duration, leaving out
            // the end, where the path reaches zero.
            var peak = Enumerable.Range(0, 20).Select(i => CameraShake.Offset(profile, new Vector3(0.6f, 0.48f, 0.64f) * profile.Frequency, profile.Duration * i / 20f).Length()).Max();
            Assert.InRange(peak, 0.003f, 0.3f);
        }
    }

    [Fact]
    public void A_clip_event_shakes_the_view_through_the_activator()
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        var shake = Shake(Profile("Boom"));
        context.CameraShake = shake;
        var figure = new SceneObject("Figure");
        figure.AddComponent<CameraShakeActivator>(a => a.SetContext(context));
        var clip = new AnimationClip("Stomp", 0.2f, false, [], [new AnimationEvent(0.1f, "CameraShakeActivateName", "Boom")]);
        var animator = figure.AddComponent<Animator>(a => a.Controller = new AnimatorController("f", "S", [new AnimatorState("S", ["Stomp"])], [], [clip]));

        // The event sits at 0.1 s: this step stops at 0.05 s, before it, and the next reaches 0.15
        // s and crosses it.
        animator.Step(0.05f);
        Assert.False(shake.IsShaking);
        animator.Step(0.1f);
        Assert.True(shake.IsShaking);
    }

    [Fact]
    public void Opening_and_closing_the_shop_deck_and_run_information_shake_alike()
    {
        var context = new SceneObject("View").AddComponent<BlockSessionContext>();
        var shake = Shake(Profile("Desk"));
        context.CameraShake = shake;
        new SceneObject("DeckOpen").AddComponent<CameraShakeDeckOpen>(d =>
        {
            d._blockSessionContext = context;
            d._shakeProfileName = "Desk";
        });
        var ui = context.LocalUIEvents;
        Action[] raises = [ui.RaiseShopOpened, ui.RaiseShopClosed, ui.RaiseSessionInfoOpen, ui.RaiseSessionInfoClose, ui.RaiseShowDeckClicked, ui.RaiseHideDeckClicked];
        foreach (var raise in raises)
        {
            // Without this stop, the shake from the previous event would still be running and the
            // assertion would hold even if the current event did nothing.
            shake.ShakeStop();
            raise();
            Assert.True(shake.IsShaking);
        }
    }

    [Fact]
    public void The_mirrored_depth_projection_negates_and_scales_only_the_depth_terms()
    {
        var standard = Runtime.Rendering.CameraMath.Projection(new Runtime.Rendering.CameraLens(false, 50f, 5f, 0.1f, 60f), 1.6f);
        var m = Camera_Perspective.Mirrored(standard, 2f);
        // With row vectors, M33 and M43 form the clip depth and M34 the divisor w. Scaling only
        // the first two by -2 flips and doubles the depth while the picture's X, Y and perspective
        // stay unchanged.
        Assert.Equal(-2f * standard.M33, m.M33);
        Assert.Equal(-2f * standard.M43, m.M43);
        Assert.Equal(standard.M11, m.M11);
        Assert.Equal(standard.M22, m.M22);
        Assert.Equal(standard.M34, m.M34);
    }
}
