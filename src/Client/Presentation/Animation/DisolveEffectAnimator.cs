using Runtime.Core;
using Runtime.Effects;
using Runtime.RichText;

namespace Client.Presentation.Animation;

/// <summary>Plays the dissolve-out and the appear-in of a canvas text through the dissolve effect and its tweener on
/// the same object; does nothing when either is missing.</summary>
internal sealed class DisolveEffectAnimator : Component
{
    private UIEffect? _effect;
    private UIEffectTweener? _tweener;

    /// <summary>Preset names of the dissolve-out and the appear-in (set in the scene).</summary>
    public string _disolveEffect { get; set; } = "";
    public string _appearanceEffect { get; set; } = "";

    public RichTextLabel? Text { get; private set; }

    protected override void Start()
    {
        Text = GetComponent<RichTextLabel>();
        _effect = GetComponent<UIEffect>();
        _tweener = GetComponent<UIEffectTweener>();
        _tweener?.Stop();
    }

    public void PlayDisolve()
    {
        if (_effect == null || _tweener == null) return;
        _effect.Enabled = true;
        _tweener.Enabled = true;
        _effect.LoadPreset(_disolveEffect);
        _effect.Progress = 0f;
        _tweener.ResetTime();
        _tweener.Play();
    }

    public void PlayAppearance()
    {
        if (_effect == null || _tweener == null) return;
        _effect.LoadPreset(_appearanceEffect);
        _effect.Progress = 1f;
        _tweener.PlayBackwardsFrom(0.85f);
    }
}
