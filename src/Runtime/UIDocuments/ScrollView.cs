using System.Numerics;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// A vertically scrolling viewport: children go into <see cref="ContentContainer"/> (named
/// <see cref="ContentContainerName"/>), which is as tall as its content and at least as tall as the view; the wheel
/// and <see cref="ScrollOffset"/> move it. A thin scroller shows on the right while the content overflows, unless
/// <see cref="ShowVerticalScroller"/> is off; a press in its strip grabs it (the thumb jumps under the pointer when the
/// press is beside it) and dragging scrolls. A press elsewhere that then moves more than <see cref="DragThreshold"/>
/// drags the content itself (the view takes the pointer, so the child pressed gets no click); off with
/// <see cref="DragScrolling"/>. <see cref="VerticalScroller"/> reads and sets the offset and reports its changes. There
/// is no horizontal scrolling.
/// </summary>
public class ScrollView : VisualElement
{
    public const string ContentContainerName = "ovik-content-container";
    public const string ViewportName = "ovik-content-viewport";
    private readonly VisualElement _content;
    private float _offset;
    private bool _dragging;
    private bool _swallowClick;
    private float _grabY;
    private float _grabOffset;
    private bool _armed;
    private bool _contentDragging;
    private float _armY;
    private float _armOffset;

    /// <summary>Pointer travel (panel units) after which a press on the content becomes a drag of the content.</summary>
    public const float DragThreshold = 6f;

    /// <summary>Width of the strip along the right edge where a press grabs the scroller.</summary>
    public const float ScrollerHitWidth = 14f;

    public ScrollView()
    {
        AddToClassList("ovik-scroll-view");
        Style.Overflow = UIDocuments.Overflow.Hidden;
        _content = new VisualElement { Name = ContentContainerName };
        _content.AddToClassList("ovik-scroll-view__content-container");
        HierarchyAdd(_content);
        VerticalScroller = new Scroller(this);
        RegisterCallback<PointerDownEvent>(e =>
        {
            _swallowClick = false;
            _armed = DragScrolling && EnabledInHierarchy;
            _contentDragging = false;
            _armY = e.Position.Y;
            _armOffset = _offset;
        }, TrickleDown.TrickleDown);
        RegisterCallback<PointerMoveEvent>(e =>
        {
            if (!_armed || _dragging) return;
            var dy = e.Position.Y - _armY;
            if (!_contentDragging && MathF.Abs(dy) >= DragThreshold && MaxOffset > 0.5f)
            {
                _contentDragging = true;
                CapturePointer();
            }
            if (!_contentDragging) return;
            ScrollOffset = _armOffset - dy;
            e.StopPropagation();
        }, TrickleDown.TrickleDown);
        RegisterCallback<PointerUpEvent>(e =>
        {
            _armed = false;
            if (!_contentDragging) return;
            _contentDragging = false;
            _swallowClick = true;
            ReleasePointer();
            e.StopPropagation();
        }, TrickleDown.TrickleDown);
        RegisterCallback<WheelEvent>(e =>
        {
            ScrollOffset -= e.Delta * WheelStep;
            e.StopPropagation();
        });
        RegisterCallback<PointerDownEvent>(OnPointerDown);
        RegisterCallback<PointerMoveEvent>(e =>
        {
            if (!_dragging) return;
            var (_, barHeight) = Thumb();
            var travel = Layout.Height - barHeight;
            if (travel > 0f) ScrollOffset = _grabOffset + (e.Position.Y - _grabY) * (MaxOffset / travel);
            e.StopPropagation();
        });
        RegisterCallback<PointerUpEvent>(e =>
        {
            if (!_dragging) return;
            _dragging = false;
            _swallowClick = true;
            ReleasePointer();
            e.StopPropagation();
        });
        // The click that ends a scroller drag is the scroller's own.
        RegisterCallback<ClickEvent>(e =>
        {
            if (!_swallowClick || e.Target != this) return;
            _swallowClick = false;
            e.StopPropagation();
        });
    }

    private void OnPointerDown(PointerDownEvent e)
    {
        if (!EnabledInHierarchy || !ShowVerticalScroller || MaxOffset <= 0.5f || Layout.Height <= 0) return;
        var local = e.Position - WorldBound.Position;
        if (local.X < Layout.Width - ScrollerHitWidth || local.X > Layout.Width || local.Y < 0 || local.Y > Layout.Height) return;
        var (y, barHeight) = Thumb();
        if (local.Y < y || local.Y > y + barHeight)
        {
            // Beside the thumb: centre it under the pointer, then drag from there.
            var travel = Layout.Height - barHeight;
            if (travel > 0f) ScrollOffset = (local.Y - barHeight / 2f) / travel * MaxOffset;
        }
        _dragging = true;
        _swallowClick = false;
        _grabY = e.Position.Y;
        _grabOffset = _offset;
        CapturePointer();
        e.StopPropagation();
    }

    /// <summary>Whether the scroller is being dragged.</summary>
    public bool IsDraggingScroller => _dragging;

    private (float Y, float Height) Thumb()
    {
        var visible = Layout.Height / Math.Max(1f, _content.Layout.Height);
        var barHeight = Math.Max(16f, Layout.Height * visible);
        var y = MaxOffset > 0f ? (Layout.Height - barHeight) * (_offset / MaxOffset) : 0f;
        return (y, barHeight);
    }

    public override VisualElement ContentContainer => _content;

    /// <summary>The visible window onto the content: the view itself.</summary>
    public VisualElement ContentViewport => this;

    /// <summary>The scroll offset as a scroller: value, range and change event.</summary>
    public Scroller VerticalScroller { get; }

    /// <summary>Whether a press on the content that moves drags the content.</summary>
    public bool DragScrolling { get; set; } = true;

    /// <summary>Whether the content is being dragged.</summary>
    public bool IsDraggingContent => _contentDragging;

    /// <summary>Units per wheel notch.</summary>
    public float WheelStep { get; set; } = 40f;

    public bool ShowVerticalScroller { get; set; } = true;

    /// <summary>Kept for markup and screens that hide the horizontal scroller; there is none to show.</summary>
    public bool ShowHorizontalScroller { get; set; }

    /// <summary>How far the content is scrolled up (0 = top), clamped to the overflow at each layout.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            var max = MaxOffset;
            var old = _offset;
            _offset = Math.Clamp(value, 0f, max);
            ScrollOffsetForChildren = new Vector2(0, _offset);
            if (_offset != old) VerticalScroller.Raise(_offset);
        }
    }

    public float MaxOffset => Math.Max(0f, _content.Layout.Height - Layout.Height);

    internal void OnContentLaidOut() => ScrollOffset = _offset;

    protected internal override void DrawContent(UIDrawContext context)
    {
        if (!EnabledInHierarchy || !ShowVerticalScroller || MaxOffset <= 0.5f || Layout.Height <= 0) return;
        var (y, barHeight) = Thumb();
        var alpha = _dragging ? 0.6f : 0.35f;
        context.FillRect(new Rect(Layout.Width - 5f, y, 3f, barHeight), new Color(1f, 1f, 1f, alpha), 1.5f);
    }
}
