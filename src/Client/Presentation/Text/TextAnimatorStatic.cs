/*
 * Animates the characters of a rich-text label with tweens that are built once per play and then
 * run by TweenManager. Start creates the TextCharacterAnimator; until then, or without a label,
 * the other callbacks and the public methods do nothing. Enabling, becoming visible and
 * RestartAnimation lead to PlayAnimation, which kills the running tweens by id, refreshes the
 * animator and builds new ones for the visible characters. Disabling and becoming invisible kill
 * them and play a short return to the default look. New top-level tweens must carry this component
 * as id, or StopTweens misses them.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Tweens;

namespace Client.Presentation.Text;

/// <summary>
/// Builds per-character effects of its rich text from per-character tweens (offset, rotation, scale) and
/// restarts them on request. Every tween of one animator carries the component as id. Plays again when its
/// text's renderer becomes visible and rests at the default look while it is invisible.
/// </summary>
internal sealed class TextAnimatorStatic : Component
{
    public TextAnimationStaticType animationType = TextAnimationStaticType.None;
    public float duration = 0.75f;
    public Vector3 offset = new(0f, 30f, 0f);
    public Vector3 rotation = new(0f, 0f, 10f);
    public float scale = 1.25f;
    public Ease ease = Ease.InOutSine;
    /// <summary>
    /// Seconds of stagger between neighbouring visible characters; ShakeCharacter does not use it.
    /// </summary>
    public float step = 0.2f;
    public int vibrato = 7;
    public float elasticity = 0.85f;
    public float randomness = 1f;
    public bool playOnStart = true;
    public bool playOnEnable = true;
    /// <summary>
    /// Applies to effects built through NewSequence; WaveCharacterPosition loops whatever its
    /// value.
    /// </summary>
    public bool looping = true;
    private RichTextLabel? _text;
    private TextCharacterAnimator? _animator;

    public TextCharacterAnimator? Animator => _animator;

    protected override void Start()
    {
        _text = GetComponent<RichTextLabel>();
        if (_text == null) return;
        _animator = new TextCharacterAnimator(_text.Block) { Link = DestroyCancellationToken };
        _animator.Refresh();
        // A label already known to be off screen starts when it becomes visible.
        if (animationType != TextAnimationStaticType.None && playOnStart && IsActiveAndEnabled && _text.IsVisible) PlayAnimation(true);
    }

    protected override void OnEnable()
    {
        if (playOnEnable && _animator != null) PlayAnimation(true);
    }

    protected override void OnDisable() => StopAtRest();

    protected override void OnBecameVisible() => PlayAnimation(true);

    protected override void OnBecameInvisible() => StopAtRest();

    private void StopAtRest()
    {
        if (_animator == null) return;
        StopTweens();
        PlayDefault();
    }

    protected override void OnDestroy()
    {
        // Only kills: PlayDefault would start new tweens on a component that is going away.
        if (_animator != null) StopTweens();
    }

    public void RestartAnimation()
    {
        if (_animator == null) return;
        StopTweens();
        PlayDefault();
        // PlayAnimation kills the default tweens just started, and complete: true takes them to
        // their end, so the new targets are measured from the default look.
        if (animationType != TextAnimationStaticType.None) PlayAnimation(true);
    }

    public void SetCharactersToDefault()
    {
        if (_animator == null) return;
        StopTweens();
        PlayDefault();
    }

    public void PlayAnimation(bool isKillPrevious)
    {
        if (_animator == null) return;
        if (isKillPrevious) StopTweens();
        var a = _animator;
        a.Refresh();
        var visible = a.VisibleCharacterIndices();
        switch (animationType)
        {
            case TextAnimationStaticType.WaveCharacterPosition:
                for (var n = 0; n < visible.Count; n++)
                {
                    var i = visible[n];
                    // The target is relative: from a current offset of 0 the character goes to 30,
                    // from 12 to 42, so earlier tweens must be finished first.
                    var tween = a.OffsetTo(i, a.GetOffset(i) + offset, duration * 0.5f).SetEase(ease).SetLoops(-1, LoopType.Yoyo).SetId(this);
                    // Starts each character inside its own cycle instead of making it wait: with
                    // step 0.2 the third one begins 0.4 s in.
                    tween.Goto(step * n, andPlay: true);
                }
                break;
            case TextAnimationStaticType.WaveSingleCharacterPosition:
            {
                var sequence = NewSequence();
                for (var n = 0; n < visible.Count; n++)
                {
                    var i = visible[n];
                    // Two yoyo loops of 0.375 s go out and back. Ten characters start at 0 to 1.8
                    // s, so one round lasts 2.55 s, and only then does a looping sequence restart.
                    sequence.Insert(step * n, a.OffsetTo(i, a.GetOffset(i) + offset, duration * 0.5f).SetEase(ease).SetLoops(2, LoopType.Yoyo));
                }
                break;
            }
            case TextAnimationStaticType.WaveSingleCharacterElasticPosition:
            {
                var sequence = NewSequence();
                for (var n = 0; n < visible.Count; n++)
                {
                    var i = visible[n];
                    sequence.Insert(step * n, a.PunchOffset(i, a.GetOffset(i) + offset, duration, vibrato, elasticity));
                }
                break;
            }
            case TextAnimationStaticType.ShakeCharacter:
            {
                var sequence = NewSequence();
                foreach (var i in visible)
                    sequence.Join(a.ShakeRotation(i, duration, rotation, vibrato, randomness, fadeOut: false));
                break;
            }
            case TextAnimationStaticType.WaveSingleCharacterScale:
            {
                var sequence = NewSequence();
                for (var n = 0; n < visible.Count; n++)
                {
                    var i = visible[n];
                    // Read before the tweens are built, so the second half returns to the exact
                    // starting scale: 1 to 1.25 and back to 1.
                    var rest = a.GetScale(i);
                    var pulse = TweenManager.Default.Sequence()
                        .Append(a.ScaleTo(i, rest * scale, duration * 0.5f).SetEase(ease))
                        .Append(a.ScaleTo(i, rest, duration * 0.5f).SetEase(ease));
                    sequence.Insert(step * n, pulse);
                }
                break;
            }
            default:
                PlayDefault();
                break;
        }
    }

    /// <summary>
    /// The id lets StopTweens find the sequence and, through it, the tweens inside, which carry no
    /// id of their own.
    /// </summary>
    private Sequence NewSequence()
    {
        var sequence = TweenManager.Default.Sequence().SetId(this).SetLink(DestroyCancellationToken);
        if (looping) sequence.SetLoops(-1, LoopType.Restart);
        return sequence;
    }

    private void PlayDefault()
    {
        if (_animator == null) return;
        var sequence = TweenManager.Default.Sequence().SetId(this).SetLink(DestroyCancellationToken);
        foreach (var i in _animator.VisibleCharacterIndices())
        {
            sequence.Join(_animator.OffsetTo(i, Vector3.Zero, 0.01f));
            sequence.Join(_animator.RotateTo(i, Vector3.Zero, 0.01f));
            sequence.Join(_animator.ScaleTo(i, Vector3.One, 0.01f));
        }
    }

    private void StopTweens() => TweenManager.Default.KillById(this, complete: true);
}
