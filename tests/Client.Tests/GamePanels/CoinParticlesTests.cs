/*
 * Checks coin arcs and bursts against worked numbers, driving the game loop by hand at 60 frames a
 * second so that a flight takes a known count of frames. The curve and ease-in tests are plain
 * arithmetic and need no frames. The emission tests build an emitter and its targets under one
 * root, emit, run frames, and then compare the live particles with the flight data the emitter
 * recorded for them. The constructor installs default animation timings before a test body starts,
 * and Dispose ends the loop.
 */
using System.Numerics;
using Client.GamePanels.Coins;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Rendering.Particles;
using Runtime.Routines;
using Runtime.Timing;
using static Client.GamePanels.Coins.StaticBezierCurveBuilder;

namespace Client.Tests.GamePanels;

/// <summary>Coin arcs and bursts on a 60 Hz manual clock: the curve maths, emission limits, landing, the burst's trigger.</summary>
public sealed class CoinParticlesTests : IDisposable
{
    private readonly GameLoop _loop = new(new ManualFrameClock(1.0 / 60.0));
    private readonly SceneObject _root = new("Coins");

    public CoinParticlesTests() => AnimationTimings.Use(new AnimationTimingsSO());

    public void Dispose() => _loop.Dispose();

    private static readonly Vector3 S = new(0f, 0f, 0f);
    private static readonly Vector3 E = new(3f, 0f, 0f);

    /// <summary>
    /// At t = 0.5 the four Bernstein weights are 0.125, 0.375, 0.375 and 0.125, so x = 0.375 * 1 +
    /// 0.375 * 2 + 0.125 * 3 = 1.5 and y = 0.375 * 2 + 0.375 * 2 = 1.5.
    /// </summary>
    public static TheoryData<float, float, float, float> BezierPoints => new()
    {
        // t, expected x, y, z of the arc (0,0,0) (1,2,0) (2,2,0) (3,0,0)
        { 0f, 0f, 0f, 0f },
        { 0.5f, 1.5f, 1.5f, 0f },
        { 1f, 3f, 0f, 0f },
        { 0.25f, 0.75f, 1.125f, 0f },
    };

    [Theory]
    [MemberData(nameof(BezierPoints))]
    public void The_arc_passes_its_ends_and_the_cubic_in_between(float t, float x, float y, float z)
    {
        var arc = BuildSimple(S, E, new Vector3(1f, 2f, 0f), new Vector3(2f, 2f, 0f));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), arc.Evaluate(t)) < 1e-5f);
    }

    /// <summary>
    /// At t = 0 the derivative is 3 * (c1 - start) = (3, 6, 0), and at t = 1 it is 3 * (end - c2) =
    /// (3, -6, 0). The row with t = 2 expects the value at 1, which pins the clamping.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 6f, 0f)]
    [InlineData(0.5f, 3f, 0f, 0f)]
    [InlineData(1f, 3f, -6f, 0f)]
    [InlineData(2f, 3f, -6f, 0f)]
    public void The_tangent_is_the_derivative_clamped_to_the_arc(float t, float x, float y, float z)
    {
        var arc = BuildSimple(S, E, new Vector3(1f, 2f, 0f), new Vector3(2f, 2f, 0f));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), arc.Tangent(t)) < 1e-4f);
    }

    [Fact]
    public void Zero_control_points_fall_back_to_the_third_points_of_the_chord()
    {
        var arc = Build(S, E, CurveConfig.Default);
        // The fallback uses the factors 0.33 and 0.66, not exact thirds: 3 * 0.33 = 0.99 and 3 *
        // 0.66 = 1.98. The tolerance is tight enough to reject 1 and 2.
        Assert.True(Vector3.Distance(new Vector3(0.99f, 0f, 0f), arc.c1) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1.98f, 0f, 0f), arc.c2) < 1e-5f);
    }

    [Fact]
    public void Unused_axes_lie_between_their_neighbours_then_offsets_and_lifts_apply()
    {
        var config = CurveConfig.Default with
        {
            control1 = new Vector3(1f, 5f, 0f),
            control2 = new Vector3(2f, 4f, 0f),
            c1UseY = false,
            c1AxisLerp = 0.5f,
            c1LiftY = 1f,
            c2UseX = false,
            c2AxisLerp = 0.25f,
            c2Offset = new Vector3(0f, 0f, 1f),
        };
        var arc = Build(S, E, config);
        // c1.y = lerp(start.y 0, c2.y 4, 0.5) + lift 1; c2.x = lerp(c1.x 1, end.x 3, 0.25).
        Assert.Equal(new Vector3(1f, 3f, 0f), arc.c1);
        Assert.Equal(new Vector3(1.5f, 4f, 1f), arc.c2);
    }

    /// <summary>
    /// The result blends t with t cubed by the strength, held between 0 and 1. For t = 0.5 and
    /// strength 0.3 that is 0.7 * 0.5 + 0.3 * 0.125 = 0.3875, while strengths -1 and 3 give the
    /// same as 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.5f, -1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(0.5f, 3f, 0.125f)]
    [InlineData(0.5f, 0.3f, 0.3875f)]
    [InlineData(1f, 0.7f, 1f)]
    public void Ease_in_runs_from_linear_to_cubic(float t, float strength, float expected) =>
        Assert.Equal(expected, ShellParticlesEmitter.ApplyEaseIn(t, strength), 5);

    /// <summary>
    /// Targets stand at (2, 3, 0), (3, 2, 0), (4, 1, 0) and so on, far enough apart to tell which
    /// one a coin reached. The fixed seed makes the random choices repeatable, and the lifetime of
    /// 4 s outlasts the 120 frames (2 s) the flight tests run, so landed coins can still be
    /// inspected.
    /// </summary>
    private (ShellParticlesEmitter Emitter, Transform[] Targets) Emitter(int targets = 3)
    {
        var points = Enumerable.Range(0, targets).Select(i =>
        {
            var t = new SceneObject("Target" + i, _root).Transform;
            t.Position = new Vector3(2f + i, 3f - i, 0f);
            return t;
        }).ToArray();
        var emitter = CoinParticles.Emitter(_root, points, seed: 9);
        emitter.ps!.StartLifetime = 4f;
        _loop.RunFrame();
        return (emitter, points);
    }

    private List<ParticleState> Live(ShellParticlesEmitter emitter)
    {
        var buffer = new ParticleState[256];
        // GetParticles returns how many entries it filled, and the rest of the buffer is padding
        // that must be cut off. The 256 slots leave ample room over the maximum of 30 coins.
        var n = emitter.ps!.GetParticles(buffer);
        return [.. buffer.Take(n)];
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(7, 7)]
    [InlineData(50, 30)]
    public void An_emission_is_clamped_between_one_coin_and_the_maximum(int count, int emitted)
    {
        var (emitter, _) = Emitter();
        emitter.Emit(Vector3.Zero, count);
        Assert.Equal(emitted, emitter.ps!.ParticleCount);
        Assert.Equal(emitted, emitter.Particles.Count);
    }

    [Fact]
    public void An_emitter_without_targets_emits_nothing()
    {
        var (emitter, _) = Emitter();
        emitter.targets.Clear();
        emitter.Emit(Vector3.Zero, 5);
        Assert.Equal(0, emitter.ps!.ParticleCount);
    }

    [Fact]
    public void Every_coin_flies_its_arc_and_lands_on_its_own_target()
    {
        var (emitter, targets) = Emitter();
        emitter.Emit(new Vector3(-1f, -1f, 0f), 20);
        // The key is the particle's random seed, which the live particle carries too. That is what
        // links a coin to its arc and target index later in the test.
        var infos = emitter.Particles.ToDictionary(p => p.Key, p => p.Value);
        _loop.RunFrames(60);
        foreach (var p in Live(emitter))
        {
            var info = infos[p.RandomSeed];
            if (!info.ArcBuilt) continue;
            // Mid-flight every coin lies on the arc it built.
            var onArc = Enumerable.Range(0, 101).Min(i => Vector3.Distance(info.arcAtBirth.Evaluate(i / 100f), p.Position));
            Assert.True(onArc < 0.05f, $"coin {p.RandomSeed} is {onArc} off its arc");
        }
        _loop.RunFrames(60);

        var live = Live(emitter);
        Assert.Equal(20, live.Count);
        foreach (var p in live)
            Assert.True(Vector3.Distance(targets[infos[p.RandomSeed].targetIndex].Position, p.Position) < 1e-4f);
        // Without this check, a chooser that sent all twenty coins to one target would still pass.
        Assert.True(infos.Values.Select(i => i.targetIndex).Distinct().Count() > 1);
    }

    [Fact]
    public void A_given_end_point_wins_over_the_chosen_target()
    {
        var (emitter, _) = Emitter();
        var end = new Vector3(-3f, 2f, 1f);
        emitter.Emit(Vector3.Zero, 5, null, null, end);
        _loop.RunFrames(120);
        Assert.All(Live(emitter), p => Assert.True(Vector3.Distance(end, p.Position) < 1e-3f));
    }

    [Fact]
    public void An_arc_duration_drawn_below_the_floor_is_flown_in_five_hundredths_of_a_second()
    {
        var (emitter, _) = Emitter();
        // Equal bounds make the draw certain, so the 0.05 s expected below can come only from the
        // floor.
        emitter.arcDurationRange = new Vector2(0.01f, 0.01f);
        emitter.Emit(Vector3.Zero, 3);
        Assert.All(emitter.Particles.Values, i => Assert.Equal(0.05f, i.arcDuration));
    }

    [Fact]
    public void Straight_coins_accelerate_towards_their_target_after_the_delay()
    {
        var (emitter, targets) = Emitter(targets: 1);
        emitter.mode = ShellParticlesEmitter.FlightMode.Straight;
        // With no starting speed, the velocity measured later comes from the pull towards the
        // target and not from the launch. One target leaves no doubt about the direction, and a
        // dot product above 0.9 allows about 25 degrees of deviation.
        emitter.ps!.StartSpeed = 0f;
        emitter.Emit(Vector3.Zero, 4);
        _loop.RunFrames(90);
        Assert.All(Live(emitter), p =>
        {
            var towards = Vector3.Normalize(targets[0].Position - p.Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), towards) > 0.9f);
        });
    }

    [Fact]
    public void The_burst_reports_every_coin_reaching_the_trigger_ends_at_the_first_and_restores_the_field()
    {
        var balance = new SceneObject("Balance", _root).Transform;
        balance.Position = new Vector3(2f, 3f, 0f);
        var burst = CoinParticles.Burst(_root, Vector3.Zero, balance, count: 12);
        var field = burst._forceField!;
        var reports = 0;
        burst.OnParticleCollisionAction += () => reports++;
        _loop.RunFrame();

        var routine = burst.StartRoutine(burst.Play());
        // The limit of 600 frames (10 s) turns a routine that does not end into a failed assertion
        // instead of a hang.
        var frames = 0;
        while (routine.IsRunning && frames++ < 600) _loop.RunFrame();
        Assert.False(routine.IsRunning);
        Assert.InRange(reports, 1, 12);

        // The routine ends at the first arrival, when some coins may still be in the air. Five
        // more seconds let the rest reach the trigger, so the count must come to exactly 12 with
        // no particle left.
        _loop.RunFrames(300);
        Assert.Equal(12, reports);
        Assert.Equal(0, burst._coinsParticleSystem!.ParticleCount);
        Assert.Equal(0.5f, field.EndRange);
    }

    /// <summary>
    /// The lower bound here is ten coins, unlike the emitter's Emit, which accepts one: 3 asked
    /// gives 10, 18 passes unchanged and 50 is cut to 30.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(18, 18)]
    [InlineData(50, 30)]
    public void The_attraction_emitter_emits_between_ten_and_thirty(int asked, int emitted)
    {
        var system = CoinParticles.System(_root, "Score Coins");
        var score = system.SceneObject.AddComponent<ScoreCoinsParticles>(s => s.ps = system);
        score.EmitWithAttraction(Vector3.Zero, asked);
        Assert.Equal(emitted, system.ParticleCount);
    }
}
