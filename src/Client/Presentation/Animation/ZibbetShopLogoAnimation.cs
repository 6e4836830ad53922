/*
 * Animates a logo in step with the shop events of the local session. Awake subscribes to opening
 * and closing, and Start loads the effect preset and holds the effect still until the first
 * opening. Opening starts an endless scale loop and the effect; closing ends both and eases the
 * scale back to 1.
 */
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Effects;
using Runtime.Tweens;

namespace Client.Presentation.Animation;

/// <summary>The shop logo breathes and plays its appearance effect while the shop is open.</summary>
internal sealed class ZibbetShopLogoAnimation : Component
{
    public const string PresetName = "ZibbetShop_Animation";

    public BlockSessionContext? _sessionContext;
    public float scale = 1.25f;
    public float duration = 2f;
    public float animationId;
    private UIEffect? _effect;
    private UIEffectTweener? _tweener;

    protected override void Awake()
    {
        // Without a session context or its events nothing is subscribed, and the logo stays still.
        if (_sessionContext?.LocalUIEvents is not { } events) return;
        Subscribe<Action>(AnimationStart, h => events.OnShopOpened += h, h => events.OnShopOpened -= h);
        Subscribe<Action>(AnimationEnd, h => events.OnShopClosed += h, h => events.OnShopClosed -= h);
    }

    protected override void Start()
    {
        _effect = GetComponent<UIEffect>();
        _tweener = GetComponent<UIEffectTweener>();
        _effect?.LoadPreset(PresetName);
        if (_tweener == null) return;
        _tweener.Duration = duration;
        _tweener.Stop();
    }

    public void AnimationStart()
    {
        // The duration covers one leg: 2 seconds up to 1.25, then 2 back.
        Transform.ScaleTo(scale, duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(animationId);
        _tweener?.Play();
    }

    public void AnimationEnd()
    {
        // The loop never ends by itself, so it is killed by its id before the return tween starts;
        // otherwise both would write the scale.
        TweenManager.Default.KillById(animationId);
        Transform.ScaleTo(1f, 0.5f);
        _tweener?.ResetTime();
    }
}
