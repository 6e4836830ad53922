using System.Collections;
using System.Numerics;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Rendering.Particles;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.GamePanels.Coins;

/// <summary>
/// A one-shot coin burst: the coins spawn, then are blown towards <see cref="_forceField"/>, whose range grows until
/// it reaches them; every coin that enters the system's trigger zone is reported through
/// <see cref="OnParticleCollisionAction"/> and ends there. <see cref="Play"/> ends at the first report.
/// </summary>
public sealed class CoinsParticlesManage : Component
{
    private ParticleState[] _particleList = new ParticleState[64];
    private bool _isParticlesTriggered;

    public ParticleSystem? _coinsParticleSystem;
    public float _waitTime = 0.4f;
    public bool _playFromStart;
    public ParticleSystemForceField? _forceField;
    public float _growSpeed = 0.9f;

    /// <summary>Raised once for every coin that reached the trigger.</summary>
    public event Action? OnParticleCollisionAction;

    /// <summary>Switches the system's external forces and trigger together.</summary>
    public bool ForceInfluenceState
    {
        set
        {
            if (_coinsParticleSystem == null) return;
            _coinsParticleSystem.ExternalForcesEnabled = value;
            _coinsParticleSystem.TriggerEnabled = value;
        }
    }

    protected override void Awake()
    {
        _coinsParticleSystem ??= GetComponent<ParticleSystem>();
        _coinsParticleSystem?.Stop();
        var system = _coinsParticleSystem;
        if (system != null) Subscribe<Action>(OnTrigger, h => system.ParticleTriggerEntered += h, h => system.ParticleTriggerEntered -= h);
    }

    protected override void Start()
    {
        if (_playFromStart) StartRoutine(Play());
    }

    /// <summary>The burst as a routine: spawn, attract, and end when the first coins have reached the trigger.</summary>
    public IEnumerator Play()
    {
        _isParticlesTriggered = false;
        yield return StartRoutine(Spawn());
        yield return Wait.Until(() => _isParticlesTriggered);
    }

    private IEnumerator Spawn()
    {
        var system = _coinsParticleSystem;
        if (system == null) yield break;
        ForceInfluenceState = false;
        system.Play();
        SFXPlayer.Instance?.PlayCoinSpawnSFX();
        yield return Wait.Seconds(_waitTime);
        ForceInfluenceState = true;
        StartRoutine(GrowForceField());
        system.Stop();
    }

    private IEnumerator GrowForceField()
    {
        var field = _forceField;
        var system = _coinsParticleSystem;
        if (field == null || system == null) yield break;
        var target = 1.5f * Vector3.Distance(system.Transform.Position, field.Transform.Position);
        var remembered = field.EndRange;
        for (var elapsed = 0f; field.EndRange < target; elapsed += Time.DeltaTime)
        {
            field.EndRange = remembered + (target - remembered) * Math.Clamp(elapsed * _growSpeed, 0f, 1f);
            yield return null;
        }
        yield return Wait.Seconds(AnimationTimings.BaseActionDelay);
        field.EndRange = remembered;
    }

    private void OnTrigger()
    {
        var system = _coinsParticleSystem!;
        if (_particleList.Length < system.MaxParticles) _particleList = new ParticleState[system.MaxParticles];
        var n = system.GetEnteredParticles(_particleList);
        for (var i = 0; i < n; i++)
        {
            OnParticleCollisionAction?.Invoke();
            _particleList[i].RemainingLifetime = 0f;
        }
        system.SetEnteredParticles(_particleList, n);
        _isParticlesTriggered = true;
        SFXPlayer.Instance?.PlayCoinCollectSFX();
    }
}
