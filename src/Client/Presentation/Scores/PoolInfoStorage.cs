using System.Collections;
using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Routines;

namespace Client.Presentation.Scores;

/// <summary>
/// Connects a card to the scene's tooltip and score-plate pools: the tooltip is open while the card is the
/// selected object of the interface event system, the score plate shows when the card is scored, and a value
/// upgrade plays the tooltip's value change (keeping the tooltip open until it has ended).
/// </summary>
public sealed class PoolInfoStorage : Component
{
    public ScoreInfo ScoreInfo = new();
    public Transform? _scoreTransform;
    public TooltipInfo TooltipInfo = new();
    public Transform? _tooltip;
    public Transform? _tooltipReverse;
    public Vector3 _tooltipOffset;

    /// <summary>The tooltip faces the camera (a card on a block of the stack) instead of keeping the table's turn.</summary>
    public bool _tooltipFacesCamera;

    private IScoredCard? _cardBase;
    private Subscription? _listening;
    private int _closedHolds;

    /// <summary>The tooltip lent to this card, or none.</summary>
    public TooltipLease? currentTooltip { get; private set; }

    public bool inAnimation { get; private set; }

    public void Initialize(IScoredCard cardBase)
    {
        _cardBase = cardBase;
        AddListeners();
    }

    public void AddListeners()
    {
        if (_cardBase?.Interactable is not { } interactable) return;
        RemoveListeners();
        _listening = Own(Subscription.Of(() =>
        {
            interactable.OnSelectObjectEvent += OnSelectEvent;
            interactable.DeselectEvent += PointerExit;
            interactable.SelectEvent += OnSelectionChanged;
        }, () =>
        {
            interactable.OnSelectObjectEvent -= OnSelectEvent;
            interactable.DeselectEvent -= PointerExit;
            interactable.SelectEvent -= OnSelectionChanged;
        }));
    }

    /// <summary>
    /// A card that stops being selected closes its tooltip, whether a tap, a deal or a replay deselected it; it also
    /// gives up the interface's selection, so the next tap on it opens the tooltip again.
    /// </summary>
    private void OnSelectionChanged(Interactable3D interactable, bool selected)
    {
        if (selected) return;
        HideTooltip();
        if (UIEventSystem.Current is { } events && ReferenceEquals(events.CurrentSelectedObject, interactable.SceneObject))
            events.SetSelectedGameObject(null);
    }

    public void RemoveListeners() => _listening?.Dispose();

    public void SetOffset(Vector3 tooltipsOffset) => _tooltipOffset = tooltipsOffset;

    public void SetFacesCamera(bool facesCamera) => _tooltipFacesCamera = facesCamera;

    public void ShowTooltip()
    {
        HideTooltip();
        if (_closedHolds > 0 || TooltipPool.Instance is not { } pool) return;
        bool reverse = pool.CheckReverse(Transform, TooltipInfo.TooltipCategory);
        TooltipInfo.Reverse = reverse;
        var anchor = (reverse ? _tooltipReverse : _tooltip) ?? Transform;
        currentTooltip = pool.ShowTooltip(anchor, TooltipInfo, _cardBase?.BlockSessionContext, _tooltipOffset, _tooltipFacesCamera);
    }

    /// <summary>
    /// Keeps the tooltip shut until the answer is disposed: an open one hides now and nothing opens it meanwhile. A
    /// card that took the interface's selection while shut gives it up at the end, so the next tap on it opens it.
    /// </summary>
    public IDisposable KeepClosed()
    {
        var hold = Subscription.Of(() => _closedHolds++, () =>
        {
            _closedHolds--;
            if (_closedHolds == 0 && UIEventSystem.Current is { } events && _cardBase?.Interactable is { } pointer
                && ReferenceEquals(events.CurrentSelectedObject, pointer.SceneObject))
                events.SetSelectedGameObject(null);
        });
        HideTooltip();
        return hold;
    }

    public void HideTooltip()
    {
        if (inAnimation || currentTooltip is null) return;
        TooltipPool.Instance?.HideTooltip(currentTooltip);
        currentTooltip = null;
    }

    public void Score()
    {
        if (ScorePool.Instance is not { } pool) return;
        pool.ShowScore((_scoreTransform ?? Transform).Position, ScoreInfo);
    }

    public Routine AnimateUpdateValue(string newDescription) => StartRoutine(UpdateValue(newDescription));

    private IEnumerator UpdateValue(string newDescription)
    {
        inAnimation = true;
        try
        {
            // A view taken over by another card no longer counts as lent to this one.
            if (currentTooltip is not { IsCurrent: true })
            {
                inAnimation = false;
                ShowTooltip();
                inAnimation = true;
            }
            yield return Wait.Seconds(AnimationTimings.BaseDelayHalved);
            if (currentTooltip is { IsCurrent: true } lease)
                yield return lease.View.AnimateUpdateValue(newDescription);
        }
        finally
        {
            inAnimation = false;
        }
        HideTooltip();
    }

    public void OnSelectEvent(Interactable3D _) => ShowTooltip();

    public void PointerExit(Interactable3D _) => HideTooltip();

    public void BeginDrag(Interactable3D _) => HideTooltip();

    public void PointerUpEvent(Interactable3D interactable, bool longPress)
    {
        _ = longPress;
        PointerEnter(interactable);
    }

    public void PointerEnter(Interactable3D _)
    {
        if (inAnimation || _cardBase?.IsFaceDown == true) return;
        ShowTooltip();
    }

    protected override void OnDestroy()
    {
        // The value change ends with the card; its tooltip must not stay open without an owner.
        inAnimation = false;
        HideTooltip();
    }
}
