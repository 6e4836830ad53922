using System.Numerics;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Rendering.Particles;
using Runtime.Timing;

namespace Client.GamePanels.Coins;

/// <summary>
/// Emits coin particles at a world position; after a short random delay each one is pulled to a randomly chosen
/// target, straight by an accelerating force or along a cubic Bezier arc built at that moment, and then stays on
/// its target until its lifetime ends. Particles are told apart by the random seed this emitter hands out.
/// </summary>
public sealed class ShellParticlesEmitter : Component
{
    public enum FlightMode
    {
        Straight = 0,
        BezierCurve = 1,
    }

    private const uint MaxSeed = 1_000_000;
    private readonly Dictionary<uint, ParticleInfo> _bySeed = new(256);
    private readonly HashSet<uint> _alive = new(256);
    private readonly List<uint> _dead = [];
    private ParticleState[] _particles = [];
    private uint _nextSeed = 1;
    private Random _random = new();

    public FlightMode mode = FlightMode.BezierCurve;
    public ParticleSystem? ps;
    public List<Transform?> targets = [];
    public int defaultEmitCount = 10;
    public int maxEmitCount = 30;
    public Vector2 attractionDelay = new(0.4f, 0.9f);
    public float attractionStrength = 5f;
    public StaticBezierCurveBuilder.CurveConfig curveConfig = StaticBezierCurveBuilder.CurveConfig.Default;
    public Vector2 arcDurationRange = new(0.4f, 0.9f);
    public float easeInStrength = 0.3f;
    public Transform? defaultControl1;
    public Transform? defaultControl2;
    public bool testEmitKey;

    /// <summary>Seeds the per-particle draws, so a fixed-step game repeats them.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    /// <summary>The records of the particles this emitter still follows, by seed.</summary>
    public IReadOnlyDictionary<uint, ParticleInfo> Particles => _bySeed;

    protected override void Start()
    {
        ps ??= GetComponent<ParticleSystem>();
        _particles = new ParticleState[Math.Max(256, ps?.MaxParticles ?? 0)];
    }

    public void Emit(Vector3 emitPos) => Emit(emitPos, defaultEmitCount);

    public void Emit(Vector3 emitPos, int count) => Emit(emitPos, count, null, null, null);

    /// <summary>
    /// Emits clamp(<paramref name="count"/>, 1, <see cref="maxEmitCount"/>) coins at <paramref name="emitPos"/>; the optional
    /// points replace the control points and the end of every arc of this emission. Nothing without a system or targets.
    /// </summary>
    public void Emit(Vector3 emitPos, int count, Vector3? customC1, Vector3? customC2, Vector3? customEnd)
    {
        ps ??= GetComponent<ParticleSystem>();
        if (ps == null || targets.Count == 0) return;
        ps.Transform.Position = emitPos;
        SFXPlayer.Instance?.PlayCoinSpawnSFX();
        var n = Math.Clamp(count, 1, Math.Max(1, maxEmitCount));
        var now = Time.TimeSinceStart;
        for (var i = 0; i < n; i++)
        {
            var seed = NextSeed();
            ps.Emit(new ParticleEmitParams(RandomSeed: seed));
            var info = new ParticleInfo
            {
                birthTime = now,
                targetIndex = _random.Next(targets.Count),
                selfAttractionDelay = Range(attractionDelay),
                start = emitPos,
                customC1 = customC1,
                customC2 = customC2,
                customEnd = customEnd,
            };
            if (mode == FlightMode.BezierCurve)
            {
                info.hasArc = true;
                info.arcDuration = Math.Clamp(Range(arcDurationRange), 0.05f, 999f);
            }
            _bySeed[seed] = info;
        }
    }

    /// <summary>The next seed: one more than the last, back to 1 after 1,000,000.</summary>
    public uint NextSeed()
    {
        _nextSeed = _nextSeed + 1 > MaxSeed ? 1 : _nextSeed + 1;
        return _nextSeed;
    }

    /// <summary>t eased in: t itself at strength 0, t³ at strength 1.</summary>
    public static float ApplyEaseIn(float t, float strength) =>
        strength <= 0f ? t : t + (t * t * t - t) * Math.Clamp(strength, 0f, 1f);

    protected override void Update()
    {
        if (testEmitKey)
        {
            testEmitKey = false;
            Emit(Transform.Position, defaultEmitCount);
        }
        var system = ps;
        if (system == null || _bySeed.Count == 0) return;
        if (_particles.Length < system.MaxParticles) _particles = new ParticleState[system.MaxParticles];
        var count = system.GetParticles(_particles);
        var now = Time.TimeSinceStart;
        var dt = Time.DeltaTime;
        _alive.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var p = ref _particles[i];
            _alive.Add(p.RandomSeed);
            if (!_bySeed.TryGetValue(p.RandomSeed, out var info)) continue;
            var age = now - info.birthTime;
            if (mode == FlightMode.BezierCurve) FlyArc(ref p, info, age);
            else FlyStraight(ref p, info, age, dt);
        }
        _dead.Clear();
        foreach (var seed in _bySeed.Keys)
            if (!_alive.Contains(seed)) _dead.Add(seed);
        foreach (var seed in _dead) _bySeed.Remove(seed);
        system.SetParticles(_particles, count);
    }

    private void FlyArc(ref ParticleState p, ParticleInfo info, float age)
    {
        if (!info.hasArc || age < info.selfAttractionDelay) return;
        var target = Target(info);
        if (!info.arcBuilt)
        {
            info.start = p.Position;
            var end = info.customEnd ?? target?.Position ?? p.Position;
            var config = curveConfig;
            config.control1 = info.customC1 ?? defaultControl1?.Position ?? curveConfig.control1;
            config.control2 = info.customC2 ?? defaultControl2?.Position ?? curveConfig.control2;
            info.arcAtBirth = StaticBezierCurveBuilder.Build(info.start, end, config);
            info.arcBuilt = true;
        }
        var c = age - info.selfAttractionDelay;
        if (c <= info.arcDuration)
        {
            var progress = ApplyEaseIn(Math.Clamp(c / Math.Max(info.arcDuration, 1e-4f), 0f, 1f), easeInStrength);
            p.Position = info.arcAtBirth.Evaluate(progress);
            p.Velocity = Vector3.Zero;
            return;
        }
        if (target == null) return;
        // A coin sent to a given end point stays there; one sent to its target follows the target.
        p.Position = info.customEnd ?? target.Position;
        p.Velocity = Vector3.Zero;
        PlayCollectOnce(info);
    }

    private void FlyStraight(ref ParticleState p, ParticleInfo info, float age, float dt)
    {
        if (age < info.selfAttractionDelay) return;
        var target = Target(info);
        if (target == null) return;
        var toTarget = target.Position - p.Position;
        var d = toTarget.Length();
        if (d <= 1e-4f) return;
        p.Velocity += toTarget / d * attractionStrength * dt;
        if (d < 0.1f) PlayCollectOnce(info);
    }

    private Transform? Target(ParticleInfo info) =>
        info.targetIndex < targets.Count && targets[info.targetIndex] is { } t && t.SceneObject.IsAlive ? t : null;

    private static void PlayCollectOnce(ParticleInfo info)
    {
        if (info.collectSoundPlayed) return;
        info.collectSoundPlayed = true;
        SFXPlayer.Instance?.PlayCoinCollectSFX();
    }

    private float Range(Vector2 range) => range.X + (float)_random.NextDouble() * (range.Y - range.X);

    /// <summary>What the emitter knows of one of its particles.</summary>
    public sealed class ParticleInfo
    {
        public float birthTime;
        public int targetIndex;
        public float selfAttractionDelay;
        public bool hasArc;
        public bool arcBuilt;
        public float arcDuration;
        public Vector3 start;
        public StaticBezierCurveBuilder.BezierArc arcAtBirth;
        public Vector3? customC1;
        public Vector3? customC2;
        public Vector3? customEnd;
        public bool collectSoundPlayed;

        public bool ArcBuilt => arcBuilt;
    }
}
