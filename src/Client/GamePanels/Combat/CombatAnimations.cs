using System.Collections;
using Client.BlockStack.Animations;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Routines;

namespace Client.GamePanels.Combat;

/// <summary>
/// The two combat figures of the scene: the red one (the attacker's) and the green one (the player's). The attack
/// presentations start them, have them throw or cast and end them; each move plays its sound. Both start hidden and
/// are hidden again <see cref="EndDelay"/> seconds after a figure entered its end state.
/// </summary>
public sealed class CombatAnimations : Singleton<CombatAnimations>
{
    public const string StartTrigger = "Start";
    public const string TelepatTrigger = "Telepat";
    public const string ThrowTrigger = "Throw";
    public const string EndTrigger = "End";
    public const string EndWithTauntTrigger = "EndWithTaunt";
    public const string ThrowVarBool = "ThrowVar";
    public const string AnimSpeedFloat = "AnimSpeed";
    public const string EndState = "EndAnim";
    public const float HideOnStartDelay = 0.1f;

    public StateCallbackTarget? _redMBP;
    public StateCallbackTarget? _greenMBP;
    public float endDelay = 1f;

    /// <summary>Draws the red figure's throw variant; a seed makes a fixed-step game repeat it.</summary>
    public Random Random { get; set; } = new();

    public float EndDelay => endDelay;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        foreach (var figure in new[] { _redMBP, _greenMBP })
            if (figure != null) Subscribe<Action<string, bool>>(OnStateChanged, h => figure.OnStateChanged += h, h => figure.OnStateChanged -= h);
    }

    protected override void Start() => StartRoutine(DisableAfter(HideOnStartDelay));

    protected override void Update()
    {
        float speed = AnimationTimings.Config?.AnimationSpeedInternal ?? 1f;
        foreach (var figure in new[] { _redMBP, _greenMBP })
        {
            if (figure?.Animator is not { } animator) continue;
            animator.SetFloat(AnimSpeedFloat, speed);
            // Our animator takes its pace from Speed; the float stays for clips and tools that read it.
            animator.Speed = speed;
        }
    }

    private StateCallbackTarget? Figure(bool redMBP) => redMBP ? _redMBP : _greenMBP;

    public void StartAnimation(bool redMBP)
    {
        if (Figure(redMBP) is not { } figure) return;
        figure.SceneObject.Parent?.SetActive(true);
        figure.SetStateCallbackTarget();
        figure.Animator?.SetTrigger(StartTrigger);
        if (redMBP) SFXPlayer.Instance?.PlayRedMBPAttackStartSFX();
        else SFXPlayer.Instance?.PlayCombatStartSFX();
    }

    public void Throw(bool redMBP)
    {
        var animator = Figure(redMBP)?.Animator;
        animator?.SetTrigger(ThrowTrigger);
        if (redMBP)
        {
            animator?.SetBool(ThrowVarBool, Random.Next(2) == 0);
            SFXPlayer.Instance?.PlayRedMBPAttackThrowSFX();
        }
        else
        {
            SFXPlayer.Instance?.PlayCombatThrowSFX();
        }
    }

    public void Telepat(bool redMBP)
    {
        Figure(redMBP)?.Animator?.SetTrigger(TelepatTrigger);
        if (redMBP) SFXPlayer.Instance?.PlayRedMBPAttackTelepatSFX();
        else SFXPlayer.Instance?.PlayCombatTelepatSFX();
    }

    /// <summary>Ends a figure; only the red one taunts, the green one ignores <paramref name="withTaunt"/>.</summary>
    public void EndAnimation(bool redMBP, bool withTaunt)
    {
        var animator = Figure(redMBP)?.Animator;
        animator?.SetTrigger(redMBP && withTaunt ? EndWithTauntTrigger : EndTrigger);
        if (redMBP) SFXPlayer.Instance?.PlayRedMBPAttackEndSFX();
        else SFXPlayer.Instance?.PlayCombatEndSFX();
    }

    /// <summary>Hides both figures.</summary>
    public void Disable()
    {
        _redMBP?.SceneObject.Parent?.SetActive(false);
        _greenMBP?.SceneObject.Parent?.SetActive(false);
    }

    /// <summary>Developer command: the green figure's start.</summary>
    public void StartGreenMBP() => StartAnimation(false);

    private void OnStateChanged(string state, bool entered)
    {
        if (entered && state == EndState) StartRoutine(DisableAfter(endDelay));
    }

    private IEnumerator DisableAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Disable();
    }
}
