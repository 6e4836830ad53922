/*
 * Moves the deck between its resting and highlighted looks with tween sequences. Awake gives the
 * first raised card's material instance to the second card and the base, so one tween on it
 * changes all three. AnimateHover and AnimateUnhover stop whatever runs, then pass their own
 * targets to Build and play their sound.
 */
using System.Numerics;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Tweens;
using Color = Runtime.Rendering.Color;

namespace Client.CardTable.Deck;

/// <summary>
/// The deck's hover and unhover: the two raised cards tilt, the shared deck material brightens and the shadow takes
/// the highlight colour, and back. Each sequence starts from where the other left the deck.
/// </summary>
public sealed class CardDeckHoverAnimation : Component
{
    /// <summary>
    /// These four names are also spelled out in CardsTextureStorage, so a renamed shader property
    /// has to change in both places.
    /// </summary>
    public const string CardLightness = "_Card_Lightness";
    public const string LightIntensity = "_Light_Intensity";
    public const string ShadowColor = "_Color";
    public const string ShadowContrast = "_Contrast";

    public MeshRenderer? _cardUp1;
    public MeshRenderer? _cardUp2;
    public MeshRenderer? _base;
    public MeshRenderer? _shadow;
    /// <summary>
    /// Tilt of the first raised card; the second takes half, so 12 turns them by 12 and 6.
    /// </summary>
    public float _rotation = 12f;
    public float _cardLightness = 1.5f;
    public float _cardDefaultLightness = 1f;
    public float _lightIntencity = 1f;
    public float _lightDefaultIntencity;
    public Color _highlightColor = new(0f, 0f, 0f, 0f);
    public float _highlightContrast = 1f;
    public Color _shadowColor = new(0f, 0f, 0f, 0f);
    public float _shadowContrast = 2f;
    public float _speed = 0.5f;
    public Ease _hoverEase = Ease.OutBack;
    public Ease _unhoverEase = Ease.InOutSine;
    public Ease _lightnessEase = Ease.InQuad;
    private Material? _material;
    private Sequence? _hoverSequence;
    private Sequence? _unhoverSequence;

    /// <summary>The one material of the raised cards and the base.</summary>
    public Material? Material => _material;

    /// <summary>Plays the deck-hover cue, when the scene has a sound player.</summary>
    public Action? HoverSound { get; set; } = static () => SFXPlayer.Instance?.PlayDeckHoverSFX();

    public Action? UnhoverSound { get; set; } = static () => SFXPlayer.Instance?.PlayDeckUnhoverSFX();

    protected override void Awake()
    {
        // Without the first card _material stays null, and Build then leaves out the lightness and
        // light tweens.
        if (_cardUp1 == null) return;
        _material = _cardUp1.MaterialInstance;
        if (_cardUp2 != null) _cardUp2.Material = _material;
        if (_base != null) _base.Material = _material;
    }

    public void AnimateHover()
    {
        // Hover and unhover write the same rotations and material values, so two live sequences
        // would pull them towards different targets.
        KillBoth();
        _hoverSequence = Build(_rotation, _hoverEase, _cardLightness, _lightIntencity, _highlightColor, _highlightContrast);
        HoverSound?.Invoke();
    }

    public void AnimateUnhover()
    {
        KillBoth();
        _unhoverSequence = Build(0f, _unhoverEase, _cardDefaultLightness, _lightDefaultIntencity, _shadowColor, _shadowContrast);
        UnhoverSound?.Invoke();
    }

    /// <summary>
    /// Joins the tweens so that they run side by side, and skips each part that is not set.
    /// </summary>
    private Sequence Build(float tilt, Ease tiltEase, float lightness, float intensity, Color shadowColor, float contrast)
    {
        var sequence = Tween.Sequence();
        if (_cardUp1 != null) sequence.Join(_cardUp1.Transform.LocalRotateTo(new Vector3(tilt, 0f, 0f), _speed).SetEase(tiltEase));
        if (_cardUp2 != null) sequence.Join(_cardUp2.Transform.LocalRotateTo(new Vector3(tilt * 0.5f, 0f, 0f), _speed).SetEase(tiltEase));
        if (_material != null)
        {
            sequence.Join(_material.FloatTo(CardLightness, lightness, _speed).SetEase(_lightnessEase));
            sequence.Join(_material.FloatTo(LightIntensity, intensity, _speed).SetEase(_lightnessEase));
        }
        // The shadow has a material instance of its own, so its colour and contrast do not touch
        // the cards.
        if (_shadow?.MaterialInstance is { } shadow)
        {
            sequence.Join(shadow.ColorTo(ShadowColor, shadowColor, _speed).SetEase(_lightnessEase));
            sequence.Join(shadow.FloatTo(ShadowContrast, contrast, _speed).SetEase(_lightnessEase));
        }
        return sequence;
    }

    private void KillBoth()
    {
        _unhoverSequence?.Kill();
        _hoverSequence?.Kill();
    }

    /// <summary>
    /// Keeps tweens from writing to the renderers and materials of a destroyed deck.
    /// </summary>
    protected override void OnDestroy() => KillBoth();
}
