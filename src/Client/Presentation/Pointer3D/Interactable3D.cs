using System.Collections;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;

namespace Client.Presentation.Pointer3D;

/// <summary>
/// Pointer-event component of the table's cards and 3D buttons. Republishes the 3D pointer's calls as events
/// and adds what the pointer does not know: short or long click, the long press while held, the object's own
/// <see cref="Selected"/> toggle (flipped by short clicks) and the UI event system's single selected object
/// (set on every release, refused within the short-click window after this object's own deselection).
/// </summary>
public sealed class Interactable3D : Component, ISelectionHandler
{
    private Draggable3DObject? _draggable;
    private float pointerDownTime;
    private float pointerUpTime;
    private float deselectTime;
    private bool _pointerIn;
    private bool wasDragged;
    private bool _selected;
    private Routine? _longPressCoroutine;
    private bool _longPressTriggered;

    /// <summary>Drawn over the interactables of a lower order where they overlap on screen, whatever their depth (a
    /// hand's cards, each over its left neighbour): the pointer takes the one drawn on top. 0: by depth alone.</summary>
    public int DrawOrder { get; set; }

    public event Action<Interactable3D>? PointerEnterEvent;
    public event Action<Interactable3D>? PointerExitEvent;
    public event Action<Interactable3D, bool>? PointerUpEvent;
    public event Action<Interactable3D>? PointerDownEvent;
    public event Action<Interactable3D>? LongPressEvent;
    public event Action<Interactable3D>? BeginDragEvent;
    public event Action<Interactable3D>? DragEvent;
    public event Action<Interactable3D>? EndDragEvent;
    public event Action<Interactable3D, bool>? SelectEvent;
    public event Action<Interactable3D>? OnSelectObjectEvent;
    public event Action<Interactable3D>? DeselectEvent;

    /// <summary>Whether a click may toggle the selection; <see cref="SetSelected"/> from code is not affected.</summary>
    public bool CanBeSelected { get; set; } = true;

    public Draggable3DObject? Draggable => _draggable;

    /// <summary>Set when a drag of this object starts, cleared by the next press: lets visuals skip hover-out after a drag.</summary>
    public bool WasDragged => wasDragged;

    public bool Selected => _selected;
    public bool PointerIn => _pointerIn;
    public float PointerDownTime => pointerDownTime;
    public float PointerUpTime => pointerUpTime;

    protected override void Start() => _draggable = GetComponent<Draggable3DObject>();

    protected override void OnDisable()
    {
        if (UIEventSystem.Current is { } system && ReferenceEquals(system.CurrentSelectedObject, SceneObject))
            DeselectEvent?.Invoke(this);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!Enabled) return;
        PointerEnterEvent?.Invoke(this);
        _pointerIn = true;
        Trace($"Pointer entered on {Name}");
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        PointerExitEvent?.Invoke(this);
        _pointerIn = false;
        Trace($"Pointer exited from {Name}");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Enabled || eventData.Button != PointerButton.Left) return;
        wasDragged = false;
        PointerDownEvent?.Invoke(this);
        pointerDownTime = Time.TimeSinceStart;
        StopLongPress();
        if (!_longPressTriggered && SceneObject.ActiveInHierarchy) _longPressCoroutine = StartRoutine(LongPressWait());
        Trace("OnPointerDown");
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!Enabled || eventData.Button != PointerButton.Left) return;
        pointerUpTime = Time.TimeSinceStart;
        var held = pointerUpTime - pointerDownTime;
        var longClick = held > InputSystem3D.ShortClickThreshold;
        PointerUpEvent?.Invoke(this, longClick);
        StopLongPress();
        _longPressTriggered = false;
        Trace("OnPointerUp");
        CheckSelect();
        if (longClick) return;
        PointerExitEvent?.Invoke(this);
        if (CanBeSelected) SetSelected(!_selected);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!Enabled) return;
        wasDragged = true;
        BeginDragEvent?.Invoke(this);
        Trace($"Started drag on {Name}");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Enabled) return;
        DragEvent?.Invoke(this);
        if (InputSystem3D.InteractablesLog && InputSystem3D.LogBeingDragged) Log.Info($"{Name} is being dragged");
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        EndDragEvent?.Invoke(this);
        Trace($"Ended drag on {Name}");
    }

    public void CheckSelect()
    {
        if (Time.TimeSinceStart - deselectTime > InputSystem3D.ShortClickThreshold)
            UIEventSystem.Current?.SetSelectedGameObject(SceneObject);
    }

    public void SetSelected(bool selected)
    {
        _selected = selected;
        SelectEvent?.Invoke(this, selected);
    }

    public void OnSelect(PointerEventData? eventData) => OnSelectObjectEvent?.Invoke(this);

    public void OnDeselect(PointerEventData? eventData)
    {
        DeselectEvent?.Invoke(this);
        deselectTime = Time.TimeSinceStart;
    }

    private void StopLongPress()
    {
        if (_longPressCoroutine == null) return;
        StopRoutine(_longPressCoroutine);
        _longPressCoroutine = null;
    }

    private IEnumerator LongPressWait()
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= InputSystem3D.LongPressThreshold) break;
            if (!_pointerIn) yield break;
            elapsed += Time.DeltaTime;
            yield return null;
        }
        _longPressTriggered = true;
        _longPressCoroutine = null;
        LongPressEvent?.Invoke(this);
    }

    private static void Trace(string message)
    {
        if (InputSystem3D.InteractablesLog) Log.Info(message);
    }
}
