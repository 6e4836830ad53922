using System.Numerics;
using Runtime.Geometry;
using Runtime.Input;

namespace Runtime.UIDocuments;

/// <summary>
/// The live tree of one UI document: its root element (filling the panel), style sheets, focus, hover and pointer
/// capture, the scheduled work of its elements, running transitions, and the dirty flags of the style and layout
/// passes. <see cref="UIDocument"/> drives it once per frame: <see cref="ProcessInput"/> and <see cref="RunScheduler"/>
/// after the components' updates, <see cref="Refresh"/> (transitions, styles, layout) before drawing. Tests can drive a
/// panel directly. Sizes are panel units: pixels divided by <see cref="Scale"/>. Main thread only.
/// </summary>
public sealed class UIPanel
{
    private readonly List<ScheduledItem> _scheduled = [];
    private readonly List<ScheduledItem> _scheduledAdded = [];
    private readonly StyleResolver _resolver = new();
    private readonly List<VisualElement> _hovered = [];
    private readonly List<(VisualElement Element, Rect Old, Rect New)> _geometry = [];
    private VisualElement? _pressed;
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly Dictionary<int, VisualElement> _touchCaptures = [];
    private bool _styleDirty = true;
    private bool _layoutDirty = true;
    private float _width = float.NaN, _height = float.NaN;
    private double _transitionsTickedMs = double.NaN;

    public UIPanel()
    {
        // The root never takes the pointer itself, so documents underneath still get it where nothing is drawn.
        Root = new VisualElement { Name = "root", PickingMode = PickingMode.Ignore };
        Root.AddToClassList("ovik-root");
        Root.SetPanel(this);
    }

    public VisualElement Root { get; }

    /// <summary>Sheets in cascade order: later sheets win ties of specificity.</summary>
    public List<StyleSheet> StyleSheets { get; } = [];

    /// <summary>Pixels per panel unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The panel's clock in milliseconds (unscaled frame time at the last update).</summary>
    public double TimeMs { get; private set; }

    public VisualElement? FocusedElement { get; private set; }

    public VisualElement? CapturedElement { get; private set; }

    /// <summary>The top-most element under the pointer at the last input pass.</summary>
    public VisualElement? HoveredElement => _hovered.Count > 0 ? _hovered[0] : null;

    internal HashSet<VisualElement> TransitioningElements { get; } = [];

    public bool IsLayoutDirty => _layoutDirty;

    public void AddStyleSheet(StyleSheet sheet)
    {
        StyleSheets.Add(sheet);
        Root.MarkStyleDirty();
    }

    internal void MarkStyleDirty() => _styleDirty = true;

    internal void MarkLayoutDirty() => _layoutDirty = true;

    internal void MarkRepaint()
    {
        // Every frame is drawn afresh; nothing is cached between frames yet.
    }

    internal void AddScheduled(ScheduledItem item) => _scheduledAdded.Add(item);

    internal void QueueGeometryChanged(VisualElement e, Rect old, Rect now) => _geometry.Add((e, old, now));

    internal void OnElementDetached(VisualElement e)
    {
        TransitioningElements.Remove(e);
        if (FocusedElement == e) SetFocus(null);
        if (CapturedElement == e) CapturedElement = null;
        foreach (var id in _touchCaptures.Where(c => c.Value == e).Select(c => c.Key).ToArray()) _touchCaptures.Remove(id);
        if (_pressed == e) _pressed = null;
        _hovered.Remove(e);
    }

    /// <summary>Advances the clock to <paramref name="timeMs"/> (monotonic).</summary>
    public void SetTime(double timeMs) => TimeMs = Math.Max(TimeMs, timeMs);

    /// <summary>Runs the scheduled work that is due (items added while running wait for the next pass).</summary>
    public void RunScheduler()
    {
        if (_scheduledAdded.Count > 0)
        {
            _scheduled.AddRange(_scheduledAdded);
            _scheduledAdded.Clear();
        }
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var item = _scheduled[i];
            if (!ReferenceEquals(item.Element.Panel, this))
            {
                _scheduled[i] = null!;
                if (item.IsActive) item.Element.Schedule.OnDetached(item);
                continue;
            }
            if (!item.Tick(TimeMs)) _scheduled[i] = null!;
        }
        _scheduled.RemoveAll(static x => x == null);
    }

    /// <summary>Moves transitions, resolves styles and lays out when something changed; sends geometry events.</summary>
    public void Refresh(float width, float height)
    {
        // Refresh runs again before drawing; transitions move once per clock step.
        if (TransitioningElements.Count > 0 && TimeMs != _transitionsTickedMs)
        {
            _transitionsTickedMs = TimeMs;
            _resolver.Tick(this, TimeMs);
        }
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _layoutDirty = true;
        }
        if (_styleDirty)
        {
            _styleDirty = false;
            _resolver.Resolve(this, TimeMs);
        }
        if (_layoutDirty)
        {
            _layoutDirty = false;
            FlexLayout.LayoutRoot(Root, width, height);
        }
        if (_geometry.Count == 0) return;
        var changes = _geometry.ToArray();
        _geometry.Clear();
        foreach (var (e, old, now) in changes) e.Dispatch(new GeometryChangedEvent { OldRect = old, NewRect = now });
    }

    /// <summary>Routes this frame's pointer and keyboard: hover, press, release, click, wheel, focus and typing.</summary>
    /// <param name="pointer">The pointer in panel units (top-left origin).</param>
    public void ProcessInput(Vector2 pointer, bool leftDown, bool leftPressed, bool leftReleased, float wheel, IReadOnlyList<int> typed, IReadOnlyList<Key> keysDown, bool shift, bool control)
    {
        var hit = Pick(pointer);
        UpdateHover(hit);
        var target = CapturedElement ?? hit;
        if (target != null && (_lastPointer != pointer)) Send(target, new PointerMoveEvent { Position = pointer });
        _lastPointer = pointer;
        if (leftPressed)
        {
            _pressed = target;
            var focus = target;
            while (focus != null && !(focus.Focusable && focus.EnabledInHierarchy)) focus = focus.Parent;
            SetFocus(focus);
            for (var e = target; e != null; e = e.Parent) e.SetPseudoState(PseudoStates.Active, true);
            if (target != null) Send(target, new PointerDownEvent { Position = pointer, Button = PointerButton.Left });
        }
        if (leftReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            ClearActive(Root);
            var upTarget = CapturedElement ?? pressed ?? hit;
            if (upTarget != null) Send(upTarget, new PointerUpEvent { Position = pointer, Button = PointerButton.Left });
            if (pressed != null && hit != null && IsSelfOrAncestor(pressed, hit) && pressed.EnabledInHierarchy)
                Send(pressed, new ClickEvent { Position = pointer, Button = PointerButton.Left });
        }
        if (wheel != 0f && hit != null) Send(hit, new WheelEvent { Position = pointer, Delta = wheel });
        if (FocusedElement is { } focused && focused.Panel == this)
        {
            foreach (var key in keysDown)
            {
                if (key == Key.Tab)
                {
                    MoveFocus(focused, backwards: shift);
                    continue;
                }
                Send(focused, new KeyDownEvent { Key = key, Shift = shift, Control = control });
            }
            if (!ReferenceEquals(FocusedElement, focused)) return;
            foreach (var c in typed) Send(focused, new KeyDownEvent { Character = c, Shift = shift, Control = control });
            focused.OnPanelUpdate();
        }
    }

    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>
    /// Routes this frame's fingers (pointer ids 1 and up, positions in panel units): a new finger sends a pointer down
    /// to the element under it, a moved one a pointer move and a lifted one a pointer up, each to the element holding
    /// that finger's capture, else to the element under it. Fingers neither hover nor click. Call after
    /// <see cref="ProcessInput"/>.
    /// </summary>
    public void ProcessTouches(IReadOnlyList<(int Id, Vector2 Position)> touches)
    {
        foreach (var (id, position) in touches)
        {
            if (id < 1) continue;
            var known = _touches.TryGetValue(id, out var last);
            _touches[id] = position;
            var target = TouchCapture(id) ?? Pick(position);
            if (target == null) continue;
            if (!known) Send(target, new PointerDownEvent { Position = position, Button = PointerButton.Left, PointerId = id });
            else if (last != position) Send(target, new PointerMoveEvent { Position = position, PointerId = id });
        }
        foreach (var (id, last) in _touches.ToArray())
        {
            if (touches.Any(t => t.Id == id)) continue;
            _touches.Remove(id);
            var target = TouchCapture(id) ?? Pick(last);
            _touchCaptures.Remove(id);
            if (target != null) Send(target, new PointerUpEvent { Position = last, Button = PointerButton.Left, PointerId = id });
        }
    }

    /// <summary>The element holding the capture of finger <paramref name="pointerId"/>, or null.</summary>
    public VisualElement? TouchCapture(int pointerId) =>
        _touchCaptures.TryGetValue(pointerId, out var e) && ReferenceEquals(e.Panel, this) ? e : null;

    internal void SetTouchCapture(int pointerId, VisualElement? element)
    {
        if (element == null) _touchCaptures.Remove(pointerId);
        else _touchCaptures[pointerId] = element;
    }

    public void SetFocus(VisualElement? element)
    {
        if (ReferenceEquals(FocusedElement, element)) return;
        var old = FocusedElement;
        FocusedElement = element;
        if (old != null)
        {
            old.SetPseudoState(PseudoStates.Focus, false);
            old.Dispatch(new BlurEvent());
        }
        if (element != null)
        {
            element.SetPseudoState(PseudoStates.Focus, true);
            element.Dispatch(new FocusEvent());
        }
    }

    internal void SetCapture(VisualElement? element)
    {
        CapturedElement = element;
        // An element that takes the pointer during a press owns that press: the element first pressed gets no click.
        if (element != null && _pressed != null) _pressed = element;
    }

    /// <summary>Tab: the next (Shift+Tab: previous) focusable, enabled, displayed element in tree order, wrapping.</summary>
    public void MoveFocus(VisualElement from, bool backwards)
    {
        var order = new List<VisualElement>();
        Collect(Root, order);
        if (order.Count == 0) return;
        var index = order.IndexOf(from);
        var next = index < 0 ? order[0] : order[((backwards ? index - 1 : index + 1) % order.Count + order.Count) % order.Count];
        SetFocus(next);

        static void Collect(VisualElement e, List<VisualElement> into)
        {
            if (e.ResolvedStyle.Display == DisplayStyle.None || e.ResolvedStyle.Visibility == Visibility.Hidden) return;
            if (e.Focusable && e.EnabledInHierarchy) into.Add(e);
            foreach (var child in e.HierarchyChildren) Collect(child, into);
        }
    }

    /// <summary>The top-most pickable element under a point in panel units, or null.</summary>
    public VisualElement? Pick(Vector2 point) => PickIn(Root, point);

    private static VisualElement? PickIn(VisualElement e, Vector2 pointInParent)
    {
        var s = e.ResolvedStyle;
        if (!e.HasLayout || s.Display == DisplayStyle.None || s.Opacity <= 0.001f) return null;
        var layout = e.Layout;
        var local = pointInParent - layout.Position - new Vector2(s.Translate.X, s.Translate.Y);
        var scale = s.Scale;
        if (scale.X != 1f || scale.Y != 1f)
        {
            var centre = layout.Size / 2f;
            local = centre + new Vector2((local.X - centre.X) / (scale.X == 0 ? 1 : scale.X), (local.Y - centre.Y) / (scale.Y == 0 ? 1 : scale.Y));
        }
        var inside = local.X >= 0 && local.Y >= 0 && local.X < layout.Width && local.Y < layout.Height;
        if (s.Overflow == Overflow.Hidden && !inside) return null;
        var children = e.HierarchyChildren;
        var childPoint = local + e.ScrollOffsetForChildren;
        for (var i = children.Count - 1; i >= 0; i--)
            if (PickIn(children[i], childPoint) is { } hit) return hit;
        return inside && e.PickingMode == PickingMode.Position && s.Visibility == Visibility.Visible ? e : null;
    }

    private void UpdateHover(VisualElement? hit)
    {
        var chain = new List<VisualElement>();
        for (var e = hit; e != null; e = e.Parent) chain.Add(e);
        foreach (var old in _hovered.ToArray())
        {
            if (chain.Contains(old)) continue;
            old.SetPseudoState(PseudoStates.Hover, false);
            old.Dispatch(new PointerLeaveEvent { Target = old, Position = _lastPointer });
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var e = chain[i];
            if (_hovered.Contains(e)) continue;
            e.SetPseudoState(PseudoStates.Hover, true);
            e.Dispatch(new PointerEnterEvent { Target = e });
        }
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    private static void ClearActive(VisualElement e)
    {
        if ((e.PseudoStates & PseudoStates.Active) != 0) e.SetPseudoState(PseudoStates.Active, false);
        foreach (var child in e.HierarchyChildren) ClearActive(child);
    }

    private static bool IsSelfOrAncestor(VisualElement ancestor, VisualElement e)
    {
        for (var x = e; x != null; x = x.Parent)
            if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    // A disabled element still hears the pointer come, move, press and let go (a refused press may sound), but it
    // gets no click, wheel or keys; enter and leave go through the hover chain unfiltered.
    private static void Send(VisualElement target, UIEvent evt)
    {
        if (!target.EnabledInHierarchy && evt is not (PointerMoveEvent or PointerDownEvent or PointerUpEvent)) return;
        target.Dispatch(evt);
    }
}
