using System.Numerics;
using Runtime.Geometry;
using Runtime.Logging;

namespace Runtime.UIDocuments;

/// <summary>
/// A node of a UI document: a box laid out by the flex rules of its style, drawn with its background, border,
/// custom vector content and children, and a target of pointer, focus and transition events. Elements are plain
/// objects; they live in a <see cref="UIPanel"/> (a <see cref="UIDocument"/>'s tree) to be laid out, drawn and
/// scheduled. <see cref="Add"/> puts children into <see cref="ContentContainer"/>, which composite elements point
/// at an inner element; <see cref="HierarchyAdd"/> always adds directly. Main thread only.
/// </summary>
public class VisualElement
{
    private readonly List<VisualElement> _children = [];
    private readonly List<string> _classes = [];
    private List<(Type Type, Delegate Callback, Action<UIEvent> Invoke)>? _callbacks;
    private List<(Type Type, Delegate Callback, Action<UIEvent> Invoke)>? _trickleCallbacks;
    private string _name = "";
    private PseudoStates _pseudoStates;
    private bool _enabledSelf = true;
    private ElementScheduler? _scheduler;

    public VisualElement()
    {
        Style = new InlineStyle(this);
        ResolvedStyle = new ResolvedStyle(this);
    }

    /// <summary>The name selectors ("#name") and <see cref="Q"/> look for.</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            _name = value;
            MarkStyleDirty();
        }
    }

    /// <summary>The type name type selectors match (the markup tag); defaults to the class name.</summary>
    public virtual string TypeName => GetType().Name;

    public InlineStyle Style { get; }

    public ResolvedStyle ResolvedStyle { get; }

    public VisualElement? Parent { get; private set; }

    public UIPanel? Panel { get; private set; }

    /// <summary>Where <see cref="Add"/> puts children; this element unless a composite element says otherwise.</summary>
    public virtual VisualElement ContentContainer => this;

    /// <summary>The direct children (the hierarchy, not the content container's).</summary>
    public IReadOnlyList<VisualElement> HierarchyChildren => _children;

    /// <summary>The children of the content container.</summary>
    public IReadOnlyList<VisualElement> Children => ContentContainer == this ? _children : ContentContainer.Children;

    public int ChildCount => Children.Count;

    public VisualElement this[int index] => Children[index];

    public object? UserData { get; set; }

    public PickingMode PickingMode { get; set; } = PickingMode.Position;

    /// <summary>Can take the keyboard focus (text fields, buttons).</summary>
    public bool Focusable { get; set; }

    public bool EnabledSelf => _enabledSelf;

    public bool EnabledInHierarchy => _enabledSelf && (Parent?.EnabledInHierarchy ?? true);

    public PseudoStates PseudoStates => EnabledInHierarchy ? _pseudoStates : _pseudoStates | PseudoStates.Disabled;

    /// <summary>The rectangle laid out last, relative to the parent's top-left corner (transforms not applied).</summary>
    public Rect Layout { get; internal set; }

    public bool HasLayout { get; internal set; }

    /// <summary>The laid-out rectangle in panel units (top-left origin; translate, rotate and scale not applied).</summary>
    public Rect WorldBound
    {
        get
        {
            var x = Layout.X;
            var y = Layout.Y;
            for (var p = Parent; p != null; p = p.Parent)
            {
                x += p.Layout.X - p.ScrollOffsetForChildren.X;
                y += p.Layout.Y - p.ScrollOffsetForChildren.Y;
            }
            return new Rect(x, y, Layout.Width, Layout.Height);
        }
    }

    /// <summary>The laid-out box in panel units with this element's and every ancestor's translate, rotate and scale
    /// applied (axis-aligned around a rotation). overflow: hidden clips the children to this box.</summary>
    public Rect TransformedWorldBound => ElementTransform.Bounds(ElementTransform.LocalToPanel(this), Layout.Size);

    /// <summary>The per-element scheduler (runs on the panel's frame clock while attached).</summary>
    public ElementScheduler Schedule => _scheduler ??= new ElementScheduler(this);

    /// <summary>Called when the element is drawn, with a context to add vector meshes in local units.</summary>
    public event Action<MeshGenerationContext>? GenerateVisualContent;

    internal bool HasVisualContent => GenerateVisualContent != null;

    internal void InvokeGenerateVisualContent(MeshGenerationContext context) => GenerateVisualContent?.Invoke(context);

    /// <summary>Asks for a redraw of the custom content (drawing runs each frame; this keeps the intent explicit).</summary>
    public void MarkDirtyRepaint() => Panel?.MarkRepaint();

    // --- style state kept by the panel's style pass ---
    internal StyleValue[]? TargetValues;
    internal List<StyleTransition>? Transitions;
    internal bool StyleDirty = true;

    /// <summary>Only this element's own values need a new style pass (an inline change of a property not inherited).</summary>
    internal bool OwnStyleDirty;
    internal bool EverResolved;
    internal Vector2 ScrollOffsetForChildren;

    // --- classes ---

    public IEnumerable<string> GetClasses() => _classes;

    public bool ClassListContains(string className) => _classes.Contains(className);

    public void AddToClassList(string className)
    {
        if (string.IsNullOrEmpty(className) || _classes.Contains(className)) return;
        _classes.Add(className);
        MarkStyleDirty();
    }

    public void RemoveFromClassList(string className)
    {
        if (_classes.Remove(className)) MarkStyleDirty();
    }

    public void ClearClassList()
    {
        if (_classes.Count == 0) return;
        _classes.Clear();
        MarkStyleDirty();
    }

    public void EnableInClassList(string className, bool enable)
    {
        if (enable) AddToClassList(className);
        else RemoveFromClassList(className);
    }

    public void ToggleInClassList(string className) => EnableInClassList(className, !ClassListContains(className));

    // --- hierarchy ---

    public void Add(VisualElement child)
    {
        var container = ContentContainer;
        if (container == this) HierarchyInsert(_children.Count, child);
        else container.Add(child);
    }

    public void Insert(int index, VisualElement child)
    {
        var container = ContentContainer;
        if (container == this) HierarchyInsert(index, child);
        else container.Insert(index, child);
    }

    public void Remove(VisualElement child)
    {
        if (child.Parent == null) return;
        child.Parent.HierarchyRemove(child);
    }

    /// <summary>Removes every child of the content container.</summary>
    public void Clear()
    {
        var container = ContentContainer;
        if (container != this)
        {
            container.Clear();
            return;
        }
        HierarchyClear();
    }

    /// <summary>Position of <paramref name="child"/> among the content container's children, or -1.</summary>
    public int IndexOf(VisualElement child) => ContentContainer == this ? _children.IndexOf(child) : ContentContainer.IndexOf(child);

    public void HierarchyAdd(VisualElement child) => HierarchyInsert(_children.Count, child);

    public void HierarchyInsert(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this)) throw new InvalidOperationException("[VisualElement] An element cannot be its own child");
        for (var a = Parent; a != null; a = a.Parent)
            if (ReferenceEquals(a, child)) throw new InvalidOperationException($"[VisualElement] {child} is an ancestor of {this}");
        child.RemoveFromHierarchy();
        index = Math.Clamp(index, 0, _children.Count);
        _children.Insert(index, child);
        child.Parent = this;
        child.MarkStyleDirty();
        Panel?.MarkLayoutDirty();
        if (Panel != null) child.SetPanel(Panel);
    }

    public void HierarchyRemove(VisualElement child)
    {
        if (!_children.Remove(child)) return;
        child.Parent = null;
        Panel?.MarkLayoutDirty();
        child.SetPanel(null);
    }

    public void HierarchyClear()
    {
        foreach (var child in _children.ToArray()) HierarchyRemove(child);
    }

    public void RemoveFromHierarchy() => Parent?.HierarchyRemove(this);

    public void BringToFront()
    {
        if (Parent == null) return;
        var p = Parent;
        p._children.Remove(this);
        p._children.Add(this);
        Panel?.MarkLayoutDirty();
    }

    internal void SetPanel(UIPanel? panel)
    {
        if (ReferenceEquals(Panel, panel)) return;
        if (Panel != null)
        {
            var old = Panel;
            Panel = null;
            EverResolved = false;
            Transitions?.Clear();
            old.OnElementDetached(this);
            Dispatch(new DetachFromPanelEvent());
        }
        Panel = panel;
        if (panel != null)
        {
            StyleDirty = true;
            panel.MarkStyleDirty();
            _scheduler?.OnAttached(panel);
            Dispatch(new AttachToPanelEvent());
        }
        foreach (var child in _children.ToArray()) child.SetPanel(panel);
    }

    // --- queries ---

    /// <summary>The first descendant (depth first, this element included) with the name and class given (null = any).</summary>
    public VisualElement? Q(string? name = null, string? className = null) => Q<VisualElement>(name, className);

    public T? Q<T>(string? name = null, string? className = null) where T : VisualElement
    {
        if (this is T self && Fits(self, name, className)) return self;
        foreach (var child in _children)
            if (child.Q<T>(name, className) is { } found) return found;
        return null;
    }

    /// <summary>Every descendant (this element included) of type T with the name and class given, in tree order.</summary>
    public List<T> Query<T>(string? name = null, string? className = null) where T : VisualElement
    {
        var list = new List<T>();
        Collect(this, list, name, className);
        return list;

        static void Collect(VisualElement e, List<T> into, string? n, string? c)
        {
            if (e is T t && Fits(t, n, c)) into.Add(t);
            foreach (var child in e._children) Collect(child, into, n, c);
        }
    }

    private static bool Fits(VisualElement e, string? name, string? className) =>
        (name == null || e.Name == name) && (className == null || e.ClassListContains(className));

    // --- enabled, focus, pointer ---

    public void SetEnabled(bool enabled)
    {
        if (_enabledSelf == enabled) return;
        _enabledSelf = enabled;
        MarkStyleDirty();
    }

    public bool IsFocused => Panel?.FocusedElement == this;

    public void Focus() => Panel?.SetFocus(this);

    public void Blur()
    {
        if (IsFocused) Panel!.SetFocus(null);
    }

    /// <summary>Sends every pointer event to this element until <see cref="ReleasePointer"/>.</summary>
    public void CapturePointer() => Panel?.SetCapture(this);

    public void ReleasePointer()
    {
        if (Panel?.CapturedElement == this) Panel.SetCapture(null);
    }

    public bool HasPointerCapture => Panel?.CapturedElement == this;

    /// <summary>Sends every event of pointer <paramref name="pointerId"/> (0 the mouse, fingers from 1) to this element
    /// until it is released or lifted.</summary>
    public void CapturePointer(int pointerId)
    {
        if (pointerId == 0) CapturePointer();
        else Panel?.SetTouchCapture(pointerId, this);
    }

    public void ReleasePointer(int pointerId)
    {
        if (pointerId == 0) ReleasePointer();
        else if (IsCapturing(pointerId)) Panel!.SetTouchCapture(pointerId, null);
    }

    /// <summary>This element holds the capture of pointer <paramref name="pointerId"/>.</summary>
    public bool IsCapturing(int pointerId) =>
        pointerId == 0 ? HasPointerCapture : Panel != null && ReferenceEquals(Panel.TouchCapture(pointerId), this);

    internal void SetPseudoState(PseudoStates state, bool on)
    {
        var next = on ? _pseudoStates | state : _pseudoStates & ~state;
        if (next == _pseudoStates) return;
        _pseudoStates = next;
        MarkStyleDirty();
    }

    /// <summary>Sets the ":checked" state (toggles and selected tabs).</summary>
    public void SetChecked(bool on) => SetPseudoState(PseudoStates.Checked, on);

    // --- events ---

    public void RegisterCallback<T>(Action<T> callback) where T : UIEvent
    {
        ArgumentNullException.ThrowIfNull(callback);
        (_callbacks ??= []).Add((typeof(T), callback, e => { if (e is T typed) callback(typed); }));
    }

    /// <summary>
    /// Registers <paramref name="callback"/> for the phase given: <see cref="TrickleDown.TrickleDown"/> runs it while the
    /// event travels from the root down to its target, before any bubble-phase callback (so a container hears a press
    /// before the child under the pointer does); <see cref="TrickleDown.NoTrickleDown"/> is the bubble phase.
    /// </summary>
    public void RegisterCallback<T>(Action<T> callback, TrickleDown phase) where T : UIEvent
    {
        if (phase == TrickleDown.NoTrickleDown)
        {
            RegisterCallback(callback);
            return;
        }
        ArgumentNullException.ThrowIfNull(callback);
        (_trickleCallbacks ??= []).Add((typeof(T), callback, e => { if (e is T typed) callback(typed); }));
    }

    /// <summary>Removes the latest registration of <paramref name="callback"/> for T in the phase given.</summary>
    public void UnregisterCallback<T>(Action<T> callback, TrickleDown phase) where T : UIEvent
    {
        if (phase == TrickleDown.NoTrickleDown)
        {
            UnregisterCallback(callback);
            return;
        }
        if (_trickleCallbacks == null) return;
        for (var i = _trickleCallbacks.Count - 1; i >= 0; i--)
        {
            if (_trickleCallbacks[i].Type == typeof(T) && Equals(_trickleCallbacks[i].Callback, callback))
            {
                _trickleCallbacks.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Removes the latest registration of <paramref name="callback"/> for T.</summary>
    public void UnregisterCallback<T>(Action<T> callback) where T : UIEvent
    {
        if (_callbacks == null) return;
        for (var i = _callbacks.Count - 1; i >= 0; i--)
        {
            if (_callbacks[i].Type == typeof(T) && Equals(_callbacks[i].Callback, callback))
            {
                _callbacks.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Sends <paramref name="evt"/> to this element and, when it bubbles, to its ancestors.</summary>
    public void SendEvent(UIEvent evt) => Dispatch(evt);

    internal void Dispatch(UIEvent evt)
    {
        evt.Target ??= this;
        if (TrickleDownPath(evt) is { } path)
        {
            for (var i = path.Count - 1; i >= 0; i--)
            {
                path[i].Invoke(evt, path[i]._trickleCallbacks);
                if (evt.IsPropagationStopped) return;
            }
        }
        for (var e = this; e != null; e = evt.Bubbles ? e.Parent : null)
        {
            e.Invoke(evt, e._callbacks);
            if (evt.IsPropagationStopped) break;
        }
    }

    /// <summary>The elements with trickle-down callbacks on the event's way (target first), or null when there are none.</summary>
    private List<VisualElement>? TrickleDownPath(UIEvent evt)
    {
        List<VisualElement>? path = null;
        for (var e = this; e != null; e = evt.Bubbles ? e.Parent : null)
            if (e._trickleCallbacks is { Count: > 0 }) (path ??= []).Add(e);
        return path;
    }

    private void Invoke(UIEvent evt, List<(Type Type, Delegate Callback, Action<UIEvent> Invoke)>? callbacks)
    {
        if (callbacks == null || callbacks.Count == 0) return;
        evt.CurrentTarget = this;
        var type = evt.GetType();
        foreach (var (t, _, invoke) in callbacks.ToArray())
        {
            if (t != type && !t.IsAssignableFrom(type)) continue;
            try
            {
                invoke(evt);
            }
            catch (Exception e)
            {
                Log.Exception($"[VisualElement] A {type.Name} callback of {this} failed:", e);
            }
        }
    }

    // --- style and layout hooks ---

    internal void OnInlineStyleChanged(StyleProperty property)
    {
        // A property children do not inherit changes this element's own values only: its subtree keeps its styles.
        if (StylePropertyInfo.IsInherited(property)) StyleDirty = true;
        else OwnStyleDirty = true;
        Panel?.MarkStyleDirty();
        if (StylePropertyInfo.AffectsLayout(property)) Panel?.MarkLayoutDirty();
    }

    /// <summary>Marks this element (and so its subtree) for a new style pass.</summary>
    public void MarkStyleDirty()
    {
        StyleDirty = true;
        Panel?.MarkStyleDirty();
        Panel?.MarkLayoutDirty();
    }

    /// <summary>Asks for a new layout (text and measured content changed).</summary>
    public void MarkLayoutDirty() => Panel?.MarkLayoutDirty();

    /// <summary>The natural size of the element's own content (text) for a width limit (NaN = none); null for boxes.</summary>
    protected internal virtual Vector2? MeasureContent(float maxWidth) => null;

    /// <summary>Draws the element's own content (text, caret) inside its content rectangle (local units).</summary>
    protected internal virtual void DrawContent(UIDrawContext context) { }

    /// <summary>Runs once per panel update while attached (text fields read the keyboard here).</summary>
    protected internal virtual void OnPanelUpdate() { }

    public override string ToString() => string.IsNullOrEmpty(_name) ? TypeName : $"{TypeName} \"{_name}\"";
}
