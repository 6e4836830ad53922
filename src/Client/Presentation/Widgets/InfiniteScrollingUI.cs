using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>
/// A recycling list for a scroll view: twenty copies of the item template, of which the one that scrolls out
/// at one end is moved to the other end.
/// </summary>
internal sealed class InfiniteScrollingUI : Component
{
    public const int ItemCount = 20;

    /// <summary>Builds one item (a rectangle); scenes here are built in code, so the template is a builder.</summary>
    public Template? itemTemplate;
    public RectTransform? content;
    public UIScrollRect? scrollRect;
    public readonly List<RectTransform> items = [];

    protected override void Start()
    {
        if (itemTemplate == null || content == null) return;
        for (var i = 0; i < ItemCount; i++)
        {
            var copy = SceneObject.Instantiate(itemTemplate, content.SceneObject);
            copy.SetActive(true);
            copy.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (copy.GetComponent<RectTransform>() is { } rect) items.Add(rect);
        }
        if (scrollRect is { } scroll) Subscribe<Action<PointerEventData>>(OnScroll, h => scroll.OnScroll += h, h => scroll.OnScroll -= h);
    }

    /// <summary>The height of one item's rectangle.</summary>
    public float ItemHeight => items.Count > 0 ? items[0].SizeDelta.Y : 0f;

    public void OnScroll(PointerEventData eventData)
    {
        if (itemTemplate == null || content == null || items.Count == 0) return;
        var h = ItemHeight;
        var n = items.Count;
        if (eventData.ScrollDelta.Y < 0f && content.AnchoredPosition.Y < -h * (n - 10))
        {
            var first = items[0];
            items.RemoveAt(0);
            first.AnchoredPosition = items[^1].AnchoredPosition + new Vector2(0f, h);
            items.Add(first);
        }
        else if (eventData.ScrollDelta.Y > 0f && content.AnchoredPosition.Y > 0f)
        {
            var last = items[^1];
            items.RemoveAt(n - 1);
            last.AnchoredPosition = items[0].AnchoredPosition - new Vector2(0f, h);
            items.Insert(0, last);
        }
    }
}
