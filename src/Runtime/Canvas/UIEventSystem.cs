using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// The scene's UI event system: keeps one selected object for canvas and 3D elements alike. Selecting a new
/// object first deselects the previous one; selecting the selected object again does nothing. Handlers are the
/// <see cref="ISelectionHandler"/> components of the objects involved. Main thread only.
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

    protected override void OnEnable() => Systems.Add(this);

    protected override void OnDisable() => Systems.Remove(this);
}
