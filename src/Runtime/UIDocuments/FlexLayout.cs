/*
 * Computes the rectangles of a UI element tree by placing from the top down and measuring from the
 * bottom up. LayoutRoot stores the root's rectangle, then LayoutChildren wraps each in-flow child
 * in an Item, splits the items into lines, settles main sizes, cross sizes and positions in that
 * order, and recurses into each child once its rectangle is stored. Measure supplies content sizes
 * where style gives none, and writes no layout. An element's rectangle has to be set before its
 * children are laid out, because their room and percentages are read from it. NaN stands
 * throughout for a length that is not known.
 */
using System.Numerics;
using Runtime.Geometry;

namespace Runtime.UIDocuments;

/// <summary>
/// The flexbox subset of the toolkit: direction (and reverse), wrap, grow, shrink, basis, justify-content,
/// align-items/align-self, margins, padding, borders, min/max sizes, width/height in pixels or percent, and
/// absolute children placed by left/top/right/bottom in the parent's padding box. Sizes are border-box sizes.
/// Percentages refer to the parent's content box (margins and paddings to its width, as in CSS).
/// </summary>
public static class FlexLayout
{
    /// <summary>
    /// Working record of one in-flow child during a single LayoutChildren call. Main and cross
    /// replace width and height so that the same arithmetic serves rows and columns.
    /// </summary>
    private sealed class Item
    {
        public VisualElement Element = null!;
        /// <summary>
        /// Basis is the unclamped starting size, Main the size after clamping and flexing. Cross
        /// stays NaN until it is known from style, content or stretching.
        /// </summary>
        public float Basis, Main, Cross;
        public float MarginMainStart, MarginMainEnd, MarginCrossStart, MarginCrossEnd;
        /// <summary>
        /// Without a style value the minimum is 0 and the maximum is positive infinity, so clamping
        /// needs no special case.
        /// </summary>
        public float MinMain, MaxMain, MinCross, MaxCross;
        public bool Frozen;
        public float OuterMain => Main + MarginMainStart + MarginMainEnd;
        public float OuterCross => Cross + MarginCrossStart + MarginCrossEnd;
    }

    /// <summary>Lays out <paramref name="root"/> at (0, 0) with the given size, then its whole subtree.</summary>
    public static void LayoutRoot(VisualElement root, float width, float height)
    {
        // The size is taken as given: the root's own width, height, min/max and margins are not
        // consulted.
        SetLayout(root, new Rect(0, 0, width, height));
        LayoutChildren(root);
    }

    /// <summary>Lays out the children of an element whose own rectangle is already set.</summary>
    public static void LayoutChildren(VisualElement e)
    {
        var s = e.ResolvedStyle;
        // Border plus padding. Child rectangles are relative to this element's top-left corner, so
        // left and top are added back when positions are computed.
        var (left, top, right, bottom) = Insets(e);
        // Insets larger than the box leave zero room, not a negative size.
        var innerW = Math.Max(0, e.Layout.Width - left - right);
        var innerH = Math.Max(0, e.Layout.Height - top - bottom);
        var dir = s.FlexDirection;
        var isRow = dir is FlexDirection.Row or FlexDirection.RowReverse;
        var reverse = dir is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        var mainSize = isRow ? innerW : innerH;
        var crossSize = isRow ? innerH : innerW;
        // A scroll view neither wraps nor flexes its children; they keep the sizes found by
        // Prepare and may run past the visible area.
        var scroll = e as ScrollView;

        var items = new List<Item>();
        foreach (var child in e.HierarchyChildren)
        {
            var cs = child.ResolvedStyle;
            // Hidden elements keep their last rectangle; nothing draws or hits them.
            if (cs.Display == DisplayStyle.None) continue;
            // Absolute children take no space in the lines; the loop after the flow places them.
            if (cs.Position == Position.Absolute) continue;
            items.Add(Prepare(child, isRow, innerW, innerH, mainSize, crossSize, scroll != null));
        }

        // Lines.
        var lines = new List<List<Item>>();
        var wrap = s.FlexWrap == Wrap.Wrap && scroll == null;
        var current = new List<Item>();
        float used = 0;
        foreach (var item in items)
        {
            // An item too long for any line still gets one, because an empty line is never broken.
            // The 0.01 absorbs float rounding. With room for 100 and three items of 40, the third
            // would reach 120 and starts a new line.
            if (wrap && current.Count > 0 && used + item.OuterMain > mainSize + 0.01f)
            {
                lines.Add(current);
                current = [];
                used = 0;
            }
            current.Add(item);
            used += item.OuterMain;
        }
        if (current.Count > 0) lines.Add(current);

        var crossOffset = 0f;
        foreach (var line in lines)
        {
            // Main sizes must be final before cross sizes are measured, since a row item's height
            // can depend on the width it ends up with.
            if (scroll == null) ResolveFlexible(line, mainSize);
            // Cross sizes (stretch uses the line's size: the container's for a single line).
            foreach (var item in line)
                if (float.IsNaN(item.Cross)) item.Cross = Clamp(ContentCross(item, isRow), item.MinCross, item.MaxCross);
            // Without wrapping the one line fills the container's cross size. With wrapping even a
            // single line is only as thick as its largest item: items of 30 and 50 in a container
            // of 100 give 50.
            var lineCross = lines.Count == 1 && !wrap ? crossSize : line.Max(i => i.OuterCross);
            foreach (var item in line)
            {
                var align = AlignOf(item.Element, s.AlignItems);
                // Stretching replaces the content size, but only where style leaves the cross size
                // auto, and min/max still hold. A line of 50 with margins of 5 and 5 gives 40.
                if (align == Align.Stretch && IsAutoCross(item.Element, isRow))
                    item.Cross = Clamp(lineCross - item.MarginCrossStart - item.MarginCrossEnd, item.MinCross, item.MaxCross);
            }

            // Main positions.
            var total = line.Sum(i => i.OuterMain);
            // Negative when the items overflow the line.
            var free = mainSize - total;
            float start = 0, gap = 0;
            // On overflow, centring and end alignment still apply with a negative start: free =
            // -20 centred begins at -10. The spacing modes then pack from the start with no gap.
            if (free > 0 || s.JustifyContent is Justify.Center or Justify.FlexEnd)
            {
                var n = line.Count;
                switch (s.JustifyContent)
                {
                    case Justify.Center: start = free / 2; break;
                    case Justify.FlexEnd: start = free; break;
                    // A lone item has no gap to fill and stays at the start. With 60 free and
                    // three items, SpaceBetween gives gaps of 30, SpaceAround gaps of 20 with 10
                    // at the ends, and SpaceEvenly 15 everywhere.
                    case Justify.SpaceBetween: gap = n > 1 ? free / (n - 1) : 0; break;
                    case Justify.SpaceAround: gap = free / n; start = gap / 2; break;
                    case Justify.SpaceEvenly: gap = free / (n + 1); start = gap; break;
                }
            }
            var pos = start;
            foreach (var item in line)
            {
                // Reversing mirrors the outer box, so the first child touches the far edge: in 100
                // units an item of outer size 30 at pos 0 lands at 70. Margins keep their physical
                // sides, which is why the start margin is still added below.
                var mainPos = reverse ? mainSize - pos - item.OuterMain : pos;
                var align = AlignOf(item.Element, s.AlignItems);
                var crossFree = lineCross - item.OuterCross;
                var crossPos = crossOffset + align switch
                {
                    Align.Center => crossFree / 2,
                    Align.FlexEnd => crossFree,
                    _ => 0,
                };
                var x = left + (isRow ? mainPos + item.MarginMainStart : crossPos + item.MarginCrossStart);
                var y = top + (isRow ? crossPos + item.MarginCrossStart : mainPos + item.MarginMainStart);
                var w = isRow ? item.Main : item.Cross;
                var h = isRow ? item.Cross : item.Main;
                SetLayout(item.Element, new Rect(x, y, w, h));
                // Has to follow SetLayout, because the recursion reads the child's new rectangle.
                LayoutChildren(item.Element);
                pos += item.OuterMain + gap;
            }
            crossOffset += lineCross;
        }

        // Absolute children depend only on this element's own box, so they can wait until the flow
        // is done.
        foreach (var child in e.HierarchyChildren)
        {
            var cs = child.ResolvedStyle;
            if (cs.Display == DisplayStyle.None || cs.Position != Position.Absolute) continue;
            LayoutAbsolute(e, child);
        }
        // Runs last so that the scroll view sees the new rectangles of its children.
        scroll?.OnContentLaidOut();
    }

    /// <summary>The border-box size an element wants when nothing stretches or grows it.</summary>
    public static Vector2 Measure(VisualElement e, float maxWidth)
    {
        var s = e.ResolvedStyle;
        var (left, top, right, bottom) = Insets(e);
        // A percentage has no reference here, so it counts as unset and the content decides the
        // size.
        var fixedW = s.IsAutoOrPercent(StyleProperty.Width) ? float.NaN : Len(s, StyleProperty.Width, float.NaN);
        var fixedH = s.IsAutoOrPercent(StyleProperty.Height) ? float.NaN : Len(s, StyleProperty.Height, float.NaN);
        // The element's own fixed width outranks the offered one; NaN means unlimited.
        var limit = !float.IsNaN(fixedW) ? fixedW : maxWidth;
        var contentLimit = float.IsNaN(limit) ? float.NaN : Math.Max(0, limit - left - right);
        float w, h;
        var wraps = false;
        float lineW = 0, lineH = 0;
        // An element that reports a content size is a leaf for measuring: its children are not
        // looked at.
        if (e.MeasureContent(contentLimit) is { } content)
        {
            w = content.X;
            h = content.Y;
        }
        else
        {
            var isRow = s.FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;
            // Without a known width limit there is nothing to wrap against, so the row is measured
            // as one line.
            wraps = isRow && s.FlexWrap == Wrap.Wrap && !float.IsNaN(contentLimit);
            w = h = 0;
            foreach (var child in e.HierarchyChildren)
            {
                var cs = child.ResolvedStyle;
                if (cs.Display == DisplayStyle.None || cs.Position == Position.Absolute) continue;
                // Row children share the width, so each is measured without a limit; a column
                // child gets the full content width less its margins. An unknown limit stays NaN
                // through the subtraction.
                var m = Measure(child, isRow ? float.NaN : contentLimit - HorizontalMargins(child, contentLimit));
                var mw = m.X + HorizontalMargins(child, contentLimit);
                var mh = m.Y + Len(cs, StyleProperty.MarginTop, 0, contentLimit) + Len(cs, StyleProperty.MarginBottom, 0, contentLimit);
                if (wraps)
                {
                    // The same tolerance as in LayoutChildren keeps measured and placed line
                    // breaks alike. Three 40 by 20 children in 100 break before the third, giving
                    // width 80 and height 40.
                    if (lineW > 0 && lineW + mw > contentLimit + 0.01f)
                    {
                        w = Math.Max(w, lineW);
                        h += lineH;
                        lineW = lineH = 0;
                    }
                    lineW += mw;
                    lineH = Math.Max(lineH, mh);
                }
                else if (isRow)
                {
                    w += mw;
                    h = Math.Max(h, mh);
                }
                else
                {
                    w = Math.Max(w, mw);
                    h += mh;
                }
            }
        }
        // The last line has not been added yet, as the loop only closes a line when the next one
        // begins.
        if (wraps)
        {
            w = Math.Max(w, lineW);
            h += lineH;
        }
        // Fixed sizes already include border and padding; only content sizes need them added.
        var width = !float.IsNaN(fixedW) ? fixedW : w + left + right;
        var height = !float.IsNaN(fixedH) ? fixedH : h + top + bottom;
        width = Clamp(width, Len(s, StyleProperty.MinWidth, 0), Len(s, StyleProperty.MaxWidth, float.PositiveInfinity));
        height = Clamp(height, Len(s, StyleProperty.MinHeight, 0), Len(s, StyleProperty.MaxHeight, float.PositiveInfinity));
        return new Vector2(width, height);
    }

    /// <summary>
    /// Resolves a child's margins, limits and starting sizes along the container's axes. The main
    /// size comes from flex-basis, then width or height, then content.
    /// </summary>
    private static Item Prepare(VisualElement child, bool isRow, float innerW, float innerH, float mainSize, float crossSize, bool inScroll)
    {
        var cs = child.ResolvedStyle;
        var item = new Item { Element = child };
        var ml = Len(cs, StyleProperty.MarginLeft, 0, innerW);
        var mr = Len(cs, StyleProperty.MarginRight, 0, innerW);
        var mt = Len(cs, StyleProperty.MarginTop, 0, innerW);
        var mb = Len(cs, StyleProperty.MarginBottom, 0, innerW);
        (item.MarginMainStart, item.MarginMainEnd, item.MarginCrossStart, item.MarginCrossEnd) = isRow ? (ml, mr, mt, mb) : (mt, mb, ml, mr);
        var (mainProp, crossProp) = isRow ? (StyleProperty.Width, StyleProperty.Height) : (StyleProperty.Height, StyleProperty.Width);
        var (minMainP, maxMainP, minCrossP, maxCrossP) = isRow
            ? (StyleProperty.MinWidth, StyleProperty.MaxWidth, StyleProperty.MinHeight, StyleProperty.MaxHeight)
            : (StyleProperty.MinHeight, StyleProperty.MaxHeight, StyleProperty.MinWidth, StyleProperty.MaxWidth);
        // A scroll view's column has no definite length, so main-axis values are resolved without
        // a reference.
        var mainRef = inScroll && !isRow ? float.NaN : mainSize;
        item.MinMain = Len(cs, minMainP, 0, mainRef);
        item.MaxMain = Len(cs, maxMainP, float.PositiveInfinity, mainRef);
        item.MinCross = Len(cs, minCrossP, 0, crossSize);
        item.MaxCross = Len(cs, maxCrossP, float.PositiveInfinity, crossSize);
        var fixedCross = Len(cs, crossProp, float.NaN, crossSize);
        // An auto cross size stays NaN here and is measured after flexing.
        item.Cross = float.IsNaN(fixedCross) ? float.NaN : Clamp(fixedCross, item.MinCross, item.MaxCross);

        var basisLen = cs.FlexBasis;
        var basis = basisLen.IsAuto ? float.NaN : basisLen.Resolve(mainRef);
        if (float.IsNaN(basis)) basis = Len(cs, mainProp, float.NaN, mainRef);
        if (float.IsNaN(basis))
        {
            if (isRow)
            {
                basis = Measure(child, float.NaN).X;
            }
            else
            {
                // A column child's height depends on its width: stretched children wrap to the container.
                var width = !float.IsNaN(item.Cross) ? item.Cross
                    : AlignOf(child, child.Parent!.ResolvedStyle.AlignItems) == Align.Stretch ? Clamp(crossSize - item.MarginCrossStart - item.MarginCrossEnd, item.MinCross, item.MaxCross)
                    : float.NaN;
                basis = Measure(child, width).Y;
            }
        }
        // Flexing starts from the unclamped basis, while line breaking uses the clamped Main.
        item.Basis = basis;
        item.Main = Clamp(basis, item.MinMain, item.MaxMain);
        // A scroll view's column child fills at least the viewport: 300 high with margins of 10
        // and 10 gives 280 even if its content needs 120. This follows the clamp, so it also
        // outranks a smaller maximum.
        if (inScroll && !isRow) item.Main = Math.Max(item.Main, mainSize - item.MarginMainStart - item.MarginMainEnd);
        return item;
    }

    /// <summary>Grows or shrinks a line's items into the free space, freezing those that hit their min or max.</summary>
    private static void ResolveFlexible(List<Item> line, float mainSize)
    {
        foreach (var item in line) item.Frozen = false;
        // Each repeat has frozen at least one more item, so one pass per item plus a final one is
        // enough.
        for (var pass = 0; pass < line.Count + 1; pass++)
        {
            // Frozen items count with their settled size, the others with their basis, so each
            // pass shares out the space anew.
            var free = mainSize - line.Sum(i => i.Frozen ? i.OuterMain : i.Basis + i.MarginMainStart + i.MarginMainEnd);
            var growing = free > 0;
            var weight = 0f;
            foreach (var item in line)
                if (!item.Frozen) weight += growing ? item.Element.ResolvedStyle.FlexGrow : item.Element.ResolvedStyle.FlexShrink * item.Basis;
            var violated = false;
            foreach (var item in line)
            {
                if (item.Frozen) continue;
                // Shrinking is weighted by basis, so larger items give up more. Bases of 100 and
                // 200 with shrink 1 in 240 units lose 20 and 40.
                var w = growing ? item.Element.ResolvedStyle.FlexGrow : item.Element.ResolvedStyle.FlexShrink * item.Basis;
                var target = weight > 0 && free != 0 ? item.Basis + free * w / weight : item.Basis;
                var clamped = Clamp(target, item.MinMain, item.MaxMain);
                // What a limited item could not take goes to the others in the next pass. In 300
                // units, with two items of basis 0 and grow 1 where the first has max 100, both
                // aim at 150; the first freezes at 100 and the second then gets 200.
                if (Math.Abs(clamped - target) > 0.001f)
                {
                    item.Frozen = true;
                    violated = true;
                }
                item.Main = clamped;
            }
            if (!violated) return;
        }
    }

    /// <summary>
    /// Needs the final Main: a row item is measured at its flexed width to get its height, a column
    /// item without a limit to get its width.
    /// </summary>
    private static float ContentCross(Item item, bool isRow)
    {
        var m = Measure(item.Element, isRow ? item.Main : float.NaN);
        return isRow ? m.Y : m.X;
    }

    private static void LayoutAbsolute(VisualElement parent, VisualElement child)
    {
        var ps = parent.ResolvedStyle;
        var cs = child.ResolvedStyle;
        var bl = ps.BorderLeftWidth;
        var bt = ps.BorderTopWidth;
        // The reference is the padding box, so borders are taken off but padding is not.
        var pw = Math.Max(0, parent.Layout.Width - bl - ps.BorderRightWidth);
        var ph = Math.Max(0, parent.Layout.Height - bt - ps.BorderBottomWidth);
        var l = Len(cs, StyleProperty.Left, float.NaN, pw);
        var r = Len(cs, StyleProperty.Right, float.NaN, pw);
        var t = Len(cs, StyleProperty.Top, float.NaN, ph);
        var b = Len(cs, StyleProperty.Bottom, float.NaN, ph);
        var ml = Len(cs, StyleProperty.MarginLeft, 0, pw);
        var mr = Len(cs, StyleProperty.MarginRight, 0, pw);
        var mt = Len(cs, StyleProperty.MarginTop, 0, pw);
        var mb = Len(cs, StyleProperty.MarginBottom, 0, pw);
        var w = Len(cs, StyleProperty.Width, float.NaN, pw);
        var h = Len(cs, StyleProperty.Height, float.NaN, ph);
        // Two opposite offsets with an auto width stretch the child between them: left 10 and
        // right 30 in 200 give 160.
        if (float.IsNaN(w) && !float.IsNaN(l) && !float.IsNaN(r)) w = pw - l - r - ml - mr;
        if (float.IsNaN(w)) w = Measure(child, float.NaN).X;
        w = Clamp(w, Len(cs, StyleProperty.MinWidth, 0, pw), Len(cs, StyleProperty.MaxWidth, float.PositiveInfinity, pw));
        if (float.IsNaN(h) && !float.IsNaN(t) && !float.IsNaN(b)) h = ph - t - b - mt - mb;
        // Height is measured only after the width is clamped, since wrapped content depends on it.
        if (float.IsNaN(h)) h = Measure(child, w).Y;
        h = Clamp(h, Len(cs, StyleProperty.MinHeight, 0, ph), Len(cs, StyleProperty.MaxHeight, float.PositiveInfinity, ph));
        // Left wins over right; with neither, the child sits at the parent's padding edge. Right
        // 10 and width 50 in 200 give x = 140.
        var x = !float.IsNaN(l) ? l + ml : !float.IsNaN(r) ? pw - r - mr - w : ps.PaddingLeft.Resolve(pw, 0) + ml;
        var y = !float.IsNaN(t) ? t + mt : !float.IsNaN(b) ? ph - b - mb - h : ps.PaddingTop.Resolve(pw, 0) + mt;
        // The border widths shift the position from the padding box to the parent's own corner.
        SetLayout(child, new Rect(bl + x, bt + y, Math.Max(0, w), Math.Max(0, h)));
        LayoutChildren(child);
    }

    private static void SetLayout(VisualElement e, Rect rect)
    {
        var old = e.Layout;
        var had = e.HasLayout;
        e.Layout = rect;
        e.HasLayout = true;
        // A first layout is reported even if the rectangle equals the default one. Elements
        // without a panel change silently.
        if (!had || old != rect) e.Panel?.QueueGeometryChanged(e, old, rect);
    }

    private static Align AlignOf(VisualElement child, Align parentAlign)
    {
        var self = child.ResolvedStyle.AlignSelf;
        return self == Align.Auto ? parentAlign : self;
    }

    private static bool IsAutoCross(VisualElement e, bool isRow) => e.ResolvedStyle[isRow ? StyleProperty.Height : StyleProperty.Width].AsLength().IsAuto;

    private static (float Left, float Top, float Right, float Bottom) Insets(VisualElement e)
    {
        var s = e.ResolvedStyle;
        // Percentage padding refers to the parent's whole laid-out width. With no laid-out parent
        // the reference is unknown.
        var refW = e.Parent is { HasLayout: true } p ? p.Layout.Width : float.NaN;
        return (s.BorderLeftWidth + s.PaddingLeft.Resolve(refW, 0), s.BorderTopWidth + s.PaddingTop.Resolve(refW, 0),
            s.BorderRightWidth + s.PaddingRight.Resolve(refW, 0), s.BorderBottomWidth + s.PaddingBottom.Resolve(refW, 0));
    }

    private static float HorizontalMargins(VisualElement e, float reference) =>
        Len(e.ResolvedStyle, StyleProperty.MarginLeft, 0, reference) + Len(e.ResolvedStyle, StyleProperty.MarginRight, 0, reference);

    /// <summary>
    /// Resolves a length, giving the default both for auto and for a result of NaN, such as one
    /// lacking its reference.
    /// </summary>
    private static float Len(ResolvedStyle s, StyleProperty p, float auto, float reference = float.NaN)
    {
        var v = s[p].AsLength().Resolve(reference, auto);
        return float.IsNaN(v) ? auto : v;
    }

    /// <summary>
    /// NaN passes through so that an unknown size stays unknown. The minimum is applied last and
    /// wins a conflict: 100 with min 80 and max 60 gives 80.
    /// </summary>
    private static float Clamp(float v, float min, float max)
    {
        if (float.IsNaN(v)) return v;
        if (v > max) v = max;
        if (v < min) v = min;
        return v;
    }
}
