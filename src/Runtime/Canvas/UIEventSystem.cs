using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// The scene's UI event system: keeps one selected object for canvas and 3D elements alike. Selecting a new
/// object first deselects the previous one; selecting the selected object again does nothing. A press anywhere
/// but on the selected object (empty space, a 2D panel, an object without a selection handler, another
/// selectable) clears the selection before the press is delivered; a selectable takes it back through its own
/// handler. Handlers are the <see cref="ISelectionHandler"/> components of the objects involved. Main thread only.
/// </summary>
public sealed class UIEventSystem : Component
{
    private static readonly List<UIEventSystem> Systems = [];
    private bool _selecting;

    /// <summary>The most recently enabled event system, or none.</summary>
    public static UIEventSystem? Current => Systems.Count > 0 ? Systems[^1] : null;

    public SceneObject? CurrentSelectedObject { get; private set; }

    /// <summary>True while a selection change is being delivered (a handler may not start another).</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Makes <paramref name="obj"/> the selected object (none clears the selection). False while another change runs.</summary>
    public bool SetSelectedGameObject(SceneObject? obj, PointerEventData? eventData = null)
    {
        if (_selecting) return false;
        if (obj != null && !obj.IsAlive) obj = null;
        if (ReferenceEquals(obj, CurrentSelectedObject)) return true;
        _selecting = true;
        try
        {
            var previous = CurrentSelectedObject;
            if (previous != null && previous.IsAlive)
                foreach (var h in previous.GetComponents<ISelectionHandler>()) h.OnDeselect(eventData);
            CurrentSelectedObject = obj;
            if (obj != null)
                foreach (var h in obj.GetComponents<ISelectionHandler>()) h.OnSelect(eventData);
        }
        finally
        {
            _selecting = false;
        }
        return true;
    }

    /// <summary>
    /// A primary press landed on <paramref name="pressed"/> (none: on nothing the event system sees). Unless the
    /// object that handles selection for it (itself or its nearest parent with an enabled
    /// <see cref="ISelectionHandler"/>) is the selected object, the selection is cleared with the deselect callbacks.
    /// </summary>
    public void DeselectIfSelectionChanged(SceneObject? pressed, PointerEventData? eventData = null)
    {
        if (CurrentSelectedObject == null) return;
        if (!ReferenceEquals(SelectionHandlerOf(pressed), CurrentSelectedObject)) SetSelectedGameObject(null, eventData);
    }

    private static SceneObject? SelectionHandlerOf(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var h in o.GetComponents<ISelectionHandler>())
                if (h is not Component c || c.IsActiveAndEnabled) return o;
        return null;
    }

    protected override void OnEnable() => Systems.Add(this);

    protected override void OnDisable() => Systems.Remove(this);
}
