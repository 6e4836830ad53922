using Client.CardTable.Motion;
using Client.CardTable.Visuals;
using Client.Presentation.Localization;
using Client.Presentation.Pointer3D;
using Client.Presentation.Scores;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Localization;

namespace Client.CardTable.Cards;

/// <summary>
/// A card object of the table: ties its pointer component, drag component, tooltip bridge, visuals and motion
/// together and turns pointer events into the card's own events. Created as a copy of a card template (which sets
/// the five references); from its creation on it follows the selected locale, refreshing its tooltip texts.
/// </summary>
public abstract class CardBase : Component, IScoredCard
{
    public Interactable3D? _interactable;
    public Draggable3DObject? _draggable3DObject;
    public CardVisuals? _cardVisuals;
    public PoolInfoStorage? _poolInfoStorage;
    public CardAnimationVisuals? _cardAnimationVisuals;

    /// <summary>The game view the card belongs to; written by the spawner right after the copy is made.</summary>
    public BlockSessionContext? BlockSessionContext { get; set; }

    public event Action<CardBase, bool>? OnSelectEvent;
    public event Action<CardBase>? OnClickEvent;
    public event Action<CardBase>? OnBeginDragEvent;
    public event Action<CardBase>? OnEndDragEvent;

    public abstract string ID { get; }

    public PoolInfoStorage? PoolInfoStorage => _poolInfoStorage;
    public CardVisuals? Visuals => _cardVisuals;
    public CardAnimationVisuals? AnimationVisuals => _cardAnimationVisuals;
    public bool IsFaceDown => _cardAnimationVisuals?.IsFliped == true;
    public Interactable3D? Interactable => _interactable;
    public Draggable3DObject? Draggable3DObject => _draggable3DObject;

    /// <summary>The interactable's selected flag (the card keeps no copy).</summary>
    public bool Selected => _interactable?.Selected ?? false;

    public bool CanBeSelected
    {
        get => _interactable?.CanBeSelected ?? false;
        set
        {
            if (_interactable != null) _interactable.CanBeSelected = value;
        }
    }

    /// <summary>Texts and the selected locale the card follows; the game's service unless set before the card is created
    /// (null: the game's service again, whichever it is then).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static LocalizationService Localization
    {
        get => _localization ?? GameLocalization.Service;
        set => _localization = value;
    }

    private static LocalizationService? _localization;

    /// <summary>Wires the card's forwarders, visuals, motion, tooltip bridge and locale subscription.</summary>
    protected override void Awake()
    {
        _interactable ??= GetComponent<Interactable3D>();
        _draggable3DObject ??= GetComponent<Draggable3DObject>();
        _cardVisuals ??= GetComponent<CardVisuals>();
        _poolInfoStorage ??= GetComponent<PoolInfoStorage>();
        _cardAnimationVisuals ??= GetComponent<CardAnimationVisuals>();
        if (_interactable is { } i)
        {
            Subscribe<Action<Interactable3D, bool>>((_, state) => OnSelectEvent?.Invoke(this, state), h => i.SelectEvent += h, h => i.SelectEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => OnClickEvent?.Invoke(this), h => i.PointerDownEvent += h, h => i.PointerDownEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => OnBeginDragEvent?.Invoke(this), h => i.BeginDragEvent += h, h => i.BeginDragEvent -= h);
            Subscribe<Action<Interactable3D>>(_ => OnEndDragEvent?.Invoke(this), h => i.EndDragEvent += h, h => i.EndDragEvent -= h);
        }
        InitializeVisuals();
        _poolInfoStorage?.Initialize(this);
        var localization = Localization;
        Subscribe<Action<Locale>>(UpdateDescription, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
    }

    /// <summary>Refreshes the localised tooltip texts.</summary>
    public abstract void UpdateDescription(Locale locale);

    /// <summary>The id offset of this kind of card's motion tweens.</summary>
    protected virtual int MotionIdOffset => 0;

    public virtual void InitializeVisuals()
    {
        if (_interactable == null) return;
        _cardVisuals?.Initialize(_interactable);
        _cardAnimationVisuals?.Initialize(_interactable, MotionIdOffset);
    }

    /// <summary>Selects the card whatever <see cref="CanBeSelected"/> says; raises <see cref="OnSelectEvent"/> even when already selected.</summary>
    public void Select() => _interactable?.SetSelected(true);

    public void Deselect() => _interactable?.SetSelected(false);

    /// <summary>Shows the card's score plate with this text and kind.</summary>
    public void ScoreCustomValue(string text, ScorePlateType type)
    {
        if (_poolInfoStorage is not { } bridge) return;
        bridge.ScoreInfo.Value = text;
        bridge.ScoreInfo.Type = type;
        bridge.Score();
    }

    /// <summary>Plays the tooltip's value change to the new description.</summary>
    public void AnimateUpgradeValue(string newDescription) => _poolInfoStorage?.AnimateUpdateValue(newDescription);

    /// <summary>Dissolves the card away; the object stays until its caller destroys it.</summary>
    public void AnimateDestroy() => _cardVisuals?.PlayDestructionAnimation(-1f);

    public void ResetDestroy() => _cardVisuals?.ResetDestroy();
}
