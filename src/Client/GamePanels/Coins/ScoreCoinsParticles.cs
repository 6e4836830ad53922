/*
 * Pulls emitted coins towards targets by adding to their velocity, and signals when the trigger is
 * first reached. EmitWithAttraction gives each coin a seed and files its birth time and target
 * index under it. Update reads the live particles, finds their records by seed, accelerates those
 * past the delay, drops records whose particle is gone and writes the particles back. The system's
 * trigger event runs OnTrigger separately, sharing only the _triggered flag with emission.
 */
using System.Numerics;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Rendering.Particles;
using Runtime.Timing;

namespace Client.GamePanels.Coins;

/// <summary>
/// An attraction-only coin emitter: after a delay every coin accelerates towards its target, and the first coin of an
/// emission that reaches the trigger raises <see cref="OnParticlesReached"/>.
/// </summary>
public sealed class ScoreCoinsParticles : Component
{
    private readonly Dictionary<uint, (float BirthTime, int TargetIndex)> particleData = [];
    private readonly HashSet<uint> _alive = [];
    private ParticleState[] particlesArray = [];
    private bool _triggered;
    private Random _random = new();

    public ParticleSystem? ps;
    public List<Transform?> targets = [];
    public float attractionDelay = 3f;
    public float attractionStrength = 5f;
    public uint nextRandomSeed = 1;
    public bool testEmit;

    public event Action? OnParticlesReached;

    public int Seed
    {
        set => _random = new Random(value);
    }

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        var system = ps;
        // The local keeps both handlers on the same system, even if ps is reassigned later.
        if (system != null) Subscribe<Action>(OnTrigger, h => system.ParticleTriggerEntered += h, h => system.ParticleTriggerEntered -= h);
    }

    public void SetTargets(List<Transform?> newTargets) => targets = newTargets;

    /// <summary>Emits clamp(<paramref name="emitCount"/>, 10, 30) coins at <paramref name="position"/>.</summary>
    public void EmitWithAttraction(Vector3 position, int emitCount)
    {
        if (ps == null) return;
        _triggered = false;
        ps.Transform.Position = position;
        // A request for 3 emits 10, and one for 50 emits 30.
        var n = Math.Clamp(emitCount, 10, 30);
        for (var i = 0; i < n; i++)
        {
            ps.Emit(new ParticleEmitParams(RandomSeed: nextRandomSeed));
            particleData[nextRandomSeed] = (Time.TimeSinceStart, targets.Count > 0 ? _random.Next(targets.Count) : 0);
            // Seeds run from 1 to 500 and then start again at 1; a reused seed overwrites its old
            // record.
            nextRandomSeed = nextRandomSeed >= 500 ? 1 : nextRandomSeed + 1;
        }
    }

    protected override void Update()
    {
        if (testEmit)
        {
            testEmit = false;
            EmitWithAttraction(Transform.Position, 10);
        }
        var system = ps;
        if (system == null || particleData.Count == 0) return;
        if (particlesArray.Length < system.MaxParticles) particlesArray = new ParticleState[system.MaxParticles];
        var count = system.GetParticles(particlesArray);
        var now = Time.TimeSinceStart;
        var delay = AnimationTimings.GetSeconds(attractionDelay);
        _alive.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particlesArray[i];
            _alive.Add(p.RandomSeed);
            if (!particleData.TryGetValue(p.RandomSeed, out var data) || now - data.BirthTime < delay) continue;
            // The index is looked up every frame, so SetTargets redirects coins in flight; without
            // a live target a coin keeps its velocity.
            if (data.TargetIndex >= targets.Count || targets[data.TargetIndex] is not { } target || !target.SceneObject.IsAlive) continue;
            var toTarget = target.Position - p.Position;
            var d = toTarget.Length();
            // Dividing by d makes the pull independent of distance: strength 5 over 0.02 s adds
            // 0.1 to the speed along that direction. The threshold avoids dividing by zero.
            if (d >= 1e-5f) p.Velocity += toTarget / d * attractionStrength * Time.DeltaTime;
        }
        // ToList finishes the search before the first removal changes the dictionary.
        foreach (var seed in particleData.Keys.Where(s => !_alive.Contains(s)).ToList()) particleData.Remove(seed);
        system.SetParticles(particlesArray, count);
    }

    private void OnTrigger()
    {
        SFXPlayer.Instance?.PlayCoinCollectSFX();
        // The sound plays on every trigger, the event only on the first since EmitWithAttraction
        // cleared the flag.
        if (!_triggered) OnParticlesReached?.Invoke();
        _triggered = true;
    }
}
