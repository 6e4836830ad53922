using System.Numerics;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// A vertically scrolling viewport: children go into <see cref="ContentContainer"/> (named
/// <see cref="ContentContainerName"/>), which is as tall as its content and at least as tall as the view; the wheel
/// and <see cref="ScrollOffset"/> move it. A thin scroller shows on the right while the content overflows, unless
/// <see cref="ShowVerticalScroller"/> is off. There is no horizontal scrolling.
/// </summary>
public class ScrollView : VisualElement
{
    public const string ContentContainerName = "ovik-content-container";
    public const string ViewportName = "ovik-content-viewport";
    private readonly VisualElement _content;
    private float _offset;

    public ScrollView()
    {
        AddToClassList("ovik-scroll-view");
        Style.Overflow = UIDocuments.Overflow.Hidden;
        _content = new VisualElement { Name = ContentContainerName };
        _content.AddToClassList("ovik-scroll-view__content-container");
        HierarchyAdd(_content);
        RegisterCallback<WheelEvent>(e =>
        {
            ScrollOffset -= e.Delta * WheelStep;
            e.StopPropagation();
        });
    }

    public override VisualElement ContentContainer => _content;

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
            _offset = Math.Clamp(value, 0f, max);
            ScrollOffsetForChildren = new Vector2(0, _offset);
        }
    }

    public float MaxOffset => Math.Max(0f, _content.Layout.Height - Layout.Height);

    internal void OnContentLaidOut() => ScrollOffset = _offset;

    protected internal override void DrawContent(UIDrawContext context)
    {
        if (!ShowVerticalScroller || MaxOffset <= 0.5f || Layout.Height <= 0) return;
        var visible = Layout.Height / Math.Max(1f, _content.Layout.Height);
        var barHeight = Math.Max(16f, Layout.Height * visible);
        var y = (Layout.Height - barHeight) * (_offset / MaxOffset);
        context.FillRect(new Rect(Layout.Width - 5f, y, 3f, barHeight), new Color(1f, 1f, 1f, 0.35f), 1.5f);
    }
}
