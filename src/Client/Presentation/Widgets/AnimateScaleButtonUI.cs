/*
 * Runs an endless back-and-forth scale tween on this object and, when a label is set, a second one
 * on the label, with a per-character wave if its animator is active. StartAnimation fills the two
 * tween fields; StopAnimation kills and clears them, then eases both scales to _defaultScale. The
 * animator is looked up once in Start, so a pulse begun before that runs without the wave.
 */
using System.Numerics;
using Client.Presentation.Text;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Tweens;

namespace Client.Presentation.Widgets;

/// <summary>A looping scale pulse for call-to-action buttons, with the label pulsing and waving along.</summary>
internal sealed class AnimateScaleButtonUI : Component
{
    public Vector3 _startScale = Vector3.One;
    public Vector3 _endScale = Vector3.One;
    public Vector3 _endTextScale = Vector3.One;
    public Vector3 _defaultScale = Vector3.One;
    public float _animationDuration = 1f;
    public float _stopAnimationDuration = 0.3f;
    public UIButton? _button;
    public RichTextLabel? _text;
    private Tween? _scaleTween;
    private Tween? _scaleTextTween;
    private TextAnimatorStatic? _animator;

    public bool IsPulsing => _scaleTween is { IsPlaying: true };

    protected override void Start() => _animator = _text?.GetComponent<TextAnimatorStatic>();

    public void StartAnimation()
    {
        // A call during a pulse must not stack another endless tween on the same transform.
        if (_scaleTween is { IsPlaying: true }) return;
        if (_button != null && !_button.Interactable) return;
        // Sets the near end of the pulse; at the default duration of 1, going to _endScale and
        // back takes 2 seconds.
        Transform.LocalScale = _startScale;
        // Endless loops cannot be nested: the one-tween sequence carries them.
        _scaleTween = TweenManager.Default.Sequence()
            .Append(Transform.ScaleTo(_endScale, _animationDuration).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(Transform).SetOwner(SceneObject);
        if (_text == null) return;
        _scaleTextTween = _text.Transform.ScaleTo(_endTextScale, _animationDuration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuint);
        if (_animator is { IsActiveAndEnabled: true })
        {
            _animator.animationType = TextAnimationStaticType.WaveSingleCharacterPosition;
            _animator.RestartAnimation();
        }
    }

    public void StopAnimation()
    {
        // An endless loop does not finish by itself, so it has to be killed before the ease back
        // writes the same scale.
        _scaleTween?.Kill();
        _scaleTween = null;
        Transform.ScaleTo(_defaultScale, _stopAnimationDuration).SetEase(Ease.InOutSine);
        if (_text != null)
        {
            _scaleTextTween?.Kill();
            _scaleTextTween = null;
            _text.Transform.ScaleTo(_defaultScale, _stopAnimationDuration).SetEase(Ease.InOutSine);
        }
        if (_animator is { IsActiveAndEnabled: true })
        {
            _animator.animationType = TextAnimationStaticType.None;
            _animator.RestartAnimation();
        }
    }
}
