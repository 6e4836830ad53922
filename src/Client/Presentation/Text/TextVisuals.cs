/*
 * Plays a staggered effect on the characters of the sibling rich-text label and replaces it as the
 * label or the settings change. Start copies the settings and subscribes; text changes, locale
 * changes and window opening then lead to StartRebuild, whose routine discards the old sequence,
 * waits for the end of the frame and creates a new animator and sequence. SetAnimation(float)
 * fills that sequence with one tween per visible character and plays it. _sequence and _animator
 * are created together and cleared together by Discard, so a null _sequence means nothing is there
 * to play.
 */
using System.Collections;
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Tweens;

namespace Client.Presentation.Text;

/// <summary>
/// Tween-based per-character animation of its rich text, kept as one paused sequence: rebuilt (optionally
/// from the position reached) when the text or the locale changes, and, with a menu location, running only
/// while that panel of the view is open.
/// </summary>
internal sealed class TextVisuals : Component
{
    public BlockSessionContext? _sessionContext;
    public bool _looping = true;
    public bool _playOnStart = true;
    public bool _playOnEnable = true;
    public MenuLocation _menuLocation = MenuLocation.None;
    public TextAnimationType _textAnimation = TextAnimationType.None;
    public float _duration = 0.75f;
    public float _delay;
    public Vector3 _offset = new(0f, 30f, 0f);
    public float _rotation = 10f;
    public float _scale = 1.15f;
    public Ease _ease = Ease.InOutSine;
    public float _step = 0.1f;
    public int _vibrato = 25;
    public float _elasticity = 7.5f;
    public float _randomness = 10f;

    /// <summary>Scene setting: the localisation whose locale changes rebuild the effect.</summary>
    public LocalizationService? Localization { get; set; }

    private RichTextLabel? _text;
    private TextCharacterAnimator? _animator;
    private Sequence? _sequence;
    private Routine? _rebuildCoroutine;
    private bool _isRebuild;
    private string _lastString = "";
    /// <summary>
    /// Gates SetAnimation(float) only: a rebuild while this is false still creates a sequence, but
    /// it stays paused and holds no character tweens.
    /// </summary>
    private bool _isVisible = true;

    /// <summary>
    /// A copy of the settings fields, so editing _duration and its neighbours has no effect until
    /// RestartAnimation copies them again. _looping is not part of it and is read at each rebuild.
    /// </summary>
    public AnimationParams _animationParams { get; private set; }

    public Sequence? CurrentSequence => _sequence;
    public bool IsRebuilding => _isRebuild;
    public bool IsVisible => _isVisible;

    protected override void Start()
    {
        _text = GetComponent<RichTextLabel>();
        // Stored up front so that a change event carrying the same text causes no rebuild.
        _lastString = _text?.Text ?? "";
        _animationParams = FromSettings();
        Subscribe<Action<RichTextBlock>>(OnTextChanged, h => RichTextBlock.AnyTextChanged += h, h => RichTextBlock.AnyTextChanged -= h);
        if (Localization is { } localization)
            Subscribe<Action<Locale>>(OnLocaleChanged, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
        SubscribeWindow();
        // These panels count as closed at first, so a rebuild from here plays nothing;
        // OnOpenWindow starts the effect.
        if (_menuLocation is MenuLocation.Shop or MenuLocation.Session or MenuLocation.Deck) _isVisible = false;
        if (_playOnStart) StartRebuild(false);
    }

    protected override void OnEnable()
    {
        if (_playOnEnable && _sequence != null && !_sequence.IsPlaying) SetAnimation(0f);
    }

    protected override void OnDisable() => Discard();

    protected override void OnDestroy()
    {
        Discard();
    }

    /// <summary>
    /// Replaces the settings copy until RestartAnimation restores the one made from the fields.
    /// </summary>
    public void SetAnimation(AnimationParams animationParams, bool tryStartFromLastPosition)
    {
        _animationParams = animationParams;
        StartRebuild(tryStartFromLastPosition);
    }

    public void RestartAnimation()
    {
        _animationParams = FromSettings();
        StartRebuild(false);
    }

    public void OnOpenWindow()
    {
        _isVisible = true;
        StartRebuild(false);
    }

    public void OnCloseWindow()
    {
        _isVisible = false;
        Discard();
    }

    private AnimationParams FromSettings() => new(_textAnimation, _duration, _delay, _offset, _rotation, _scale, _ease, _step, _vibrato, _elasticity, _randomness);

    private void StartRebuild(bool tryStartFromLastPosition)
    {
        if (!IsActiveAndEnabled) return;
        // Stopping the pending routine leaves one rebuild in flight, with the start position the
        // latest caller asked for.
        if (_rebuildCoroutine != null) StopRoutine(_rebuildCoroutine);
        _rebuildCoroutine = StartRoutine(RebuildSequence(tryStartFromLastPosition));
    }

    private IEnumerator RebuildSequence(bool tryStartFromLastPosition)
    {
        _isRebuild = true;
        var position = 0f;
        if (_sequence != null)
        {
            // Must be read before Discard drops the sequence. Loops are left out, so the result
            // lies within one pass: a 2 s sequence a quarter of the way through its third pass
            // gives 0.5.
            if (tryStartFromLastPosition) position = _sequence.Duration * _sequence.ElapsedPercentage(includeLoops: false);
            Discard();
        }
        // The animator is created after this wait, from the block as it stands at the end of the
        // frame.
        yield return Wait.EndOfFrame;
        if (_text != null)
        {
            _animator = new TextCharacterAnimator(_text.Block) { Link = DestroyCancellationToken };
            // Without auto-kill a sequence that has run out stays available to OnEnable and to the
            // position reading above, until Discard or the link token ends it.
            _sequence = TweenManager.Default.Sequence().Paused().SetAutoKill(false).SetId(this).SetLink(DestroyCancellationToken);
            if (_looping) _sequence.SetLoops(-1, LoopType.Restart);
            if (_animationParams.delay > 0f) _sequence.AppendInterval(_animationParams.delay);
            SetAnimation(position);
        }
        _isRebuild = false;
        _rebuildCoroutine = null;
    }

    private void SetAnimation(float timeStamp)
    {
        if (_sequence == null || _animator == null || !_isVisible || _text == null) return;
        var p = _animationParams;
        var visible = _animator.VisibleCharacterIndices();
        if (_animator.CharacterCount == 0 || p.animationType == TextAnimationType.None) return;
        var a = _animator;
        var start = timeStamp;
        for (var n = 0; n < visible.Count; n++)
        {
            var i = visible[n];
            // n counts visible characters, so hidden ones take no step: with step 0.1 and delay
            // 0.5 the third visible character starts at 0.7.
            var at = p.step * n + p.delay;
            switch (p.animationType)
            {
                case TextAnimationType.WaveCharacterPosition:
                    _sequence.Insert(at, a.OffsetTo(i, a.GetOffset(i) + p.offset, p.duration * 0.5f).SetEase(p.ease).SetLoops(int.MaxValue, LoopType.Yoyo));
                    // Moves the start past the staggered run-in: ten characters at step 0.1
                    // without delay give 1.0, when the last one, begun at 0.9, is already moving.
                    start += p.step;
                    break;
                case TextAnimationType.WaveSingleCharacterPosition:
                    _sequence.Insert(at, a.OffsetTo(i, a.GetOffset(i) + p.offset, p.duration * 0.5f).SetEase(p.ease).SetLoops(2, LoopType.Yoyo));
                    break;
                case TextAnimationType.WaveSingleCharacterElasticPosition:
                    _sequence.Insert(at, a.PunchOffset(i, a.GetOffset(i) + p.offset, p.duration, p.vibrato, p.elasticity));
                    break;
                case TextAnimationType.ShakeCharacter:
                    // Does not use the staggered time, so step has no effect on shakes.
                    _sequence.Join(a.ShakeRotation(i, p.duration, new Vector3(0f, 0f, p.rotation), p.vibrato, p.randomness, fadeOut: false));
                    break;
                case TextAnimationType.WaveSingleCharacterScale:
                    // The tween returns to the character's own scale: from 1 to 1.15 and back,
                    // each leg taking half the duration.
                    var rest = a.GetScale(i);
                    _sequence.Insert(at, TweenManager.Default.Sequence()
                        .Append(a.ScaleTo(i, rest * p.scale, p.duration * 0.5f).SetEase(p.ease))
                        .Append(a.ScaleTo(i, rest, p.duration * 0.5f).SetEase(p.ease)));
                    break;
            }
        }
        _sequence.Goto(start);
        _sequence.Play();
    }

    private void OnTextChanged(RichTextBlock block)
    {
        // The event is static and reports other labels' blocks too, hence the reference check.
        // Changes during a rebuild are passed over.
        if (_text == null || !ReferenceEquals(block, _text.Block) || _isRebuild) return;
        var text = block.Text;
        if (string.IsNullOrWhiteSpace(text))
        {
            Discard();
            return;
        }
        if (text == _lastString) return;
        _lastString = text;
        StartRebuild(true);
    }

    private void OnLocaleChanged(Locale locale)
    {
        // The text is not compared with _lastString here, so a new locale rebuilds even when the
        // string is unchanged.
        if (_isRebuild || _text == null || string.IsNullOrWhiteSpace(_text.Text)) return;
        StartRebuild(true);
    }

    /// <summary>
    /// Kills the tweens before detaching the animator they drive. With both fields null it does
    /// nothing, so it may be called repeatedly.
    /// </summary>
    private void Discard()
    {
        _sequence?.Kill();
        _sequence = null;
        _animator?.Detach();
        _animator = null;
    }

    private void SubscribeWindow()
    {
        if (_sessionContext?.LocalUIEvents is { } events) MenuWindowEvents.Follow(this, events, _menuLocation, OnOpenWindow, OnCloseWindow);
    }
}
