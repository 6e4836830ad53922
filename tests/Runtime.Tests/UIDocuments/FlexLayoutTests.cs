/*
 * Checks the flex layout of a UI panel against rectangles worked out by hand. Lays_out_children
 * turns each row of Cases into a container with children, refreshes the panel so that the layout
 * is computed, and compares each child's Layout with the expected one. A separate test covers
 * text, whose height depends on how it wraps. Apply sets the inline styles from text and Near
 * compares rectangles with a small tolerance.
 */
using System.Globalization;
using Runtime.Geometry;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

/// <summary>
/// A case row holds a name, the container's extra style, one style per child and one expected
/// "x,y,width,height" per child; "none" marks a child whose rectangle is not checked. The child and
/// expected arrays must have the same length, since they are paired by index.
/// </summary>
public class FlexLayoutTests
{
    /// <summary>A 300 × 200 container with the given style holding children with the given inline styles.</summary>
    public static TheoryData<string, string, string[], string[]> Cases => new()
    {
        { "row start", "flex-direction: row", ["width: 50px; height: 20px", "width: 50px; height: 20px", "width: 50px; height: 20px"], ["0,0,50,20", "50,0,50,20", "100,0,50,20"] },
        { "row centre", "flex-direction: row; justify-content: center", ["width: 50px; height: 20px", "width: 50px; height: 20px", "width: 50px; height: 20px"], ["75,0,50,20", "125,0,50,20", "175,0,50,20"] },
        { "row end", "flex-direction: row; justify-content: flex-end", ["width: 50px; height: 20px", "width: 50px; height: 20px"], ["200,0,50,20", "250,0,50,20"] },
        { "space between", "flex-direction: row; justify-content: space-between", ["width: 50px; height: 20px", "width: 50px; height: 20px", "width: 50px; height: 20px"], ["0,0,50,20", "125,0,50,20", "250,0,50,20"] },
        { "space evenly", "flex-direction: row; justify-content: space-evenly", ["width: 60px; height: 20px", "width: 60px; height: 20px"], ["60,0,60,20", "180,0,60,20"] },
        { "grow by weight", "flex-direction: row", ["flex-grow: 1; flex-basis: 0; height: 10px", "flex-grow: 2; flex-basis: 0; height: 10px"], ["0,0,100,10", "100,0,200,10"] },
        { "grow clamped by max", "flex-direction: row", ["flex-grow: 1; max-width: 50px; height: 10px", "flex-grow: 1; height: 10px"], ["0,0,50,10", "50,0,250,10"] },
        { "shrink evenly", "flex-direction: row", ["width: 200px; height: 10px", "width: 200px; height: 10px"], ["0,0,150,10", "150,0,150,10"] },
        { "shrink stops at min", "flex-direction: row", ["width: 200px; min-width: 180px; height: 10px", "width: 200px; height: 10px"], ["0,0,180,10", "180,0,120,10"] },
        { "no shrink overflows", "flex-direction: row", ["width: 200px; flex-shrink: 0; height: 10px", "width: 200px; flex-shrink: 0; height: 10px"], ["0,0,200,10", "200,0,200,10"] },
        { "column stretches width", "", ["height: 30px", "height: 40px"], ["0,0,300,30", "0,30,300,40"] },
        { "column align centre", "align-items: center", ["width: 100px; height: 30px"], ["100,0,100,30"] },
        { "align-self end", "align-items: flex-start", ["width: 100px; height: 30px; align-self: flex-end"], ["200,0,100,30"] },
        { "row align centre", "flex-direction: row; align-items: center", ["width: 10px; height: 50px"], ["0,75,10,50"] },
        { "padding and margin", "padding: 10px", ["height: 20px; margin: 5px"], ["15,15,270,20"] },
        { "border insets", "border-width: 4px; flex-direction: row", ["width: 10px; height: 10px"], ["4,4,10,10"] },
        { "percent sizes", "flex-direction: row", ["width: 50%; height: 25%"], ["0,0,150,50"] },
        { "column grow fills", "", ["height: 50px", "flex-grow: 1"], ["0,0,300,50", "0,50,300,150"] },
        { "wrap to lines", "flex-direction: row; flex-wrap: wrap", ["width: 100px; height: 20px", "width: 100px; height: 20px", "width: 100px; height: 30px", "width: 100px; height: 20px"], ["0,0,100,20", "100,0,100,20", "200,0,100,30", "0,30,100,20"] },
        { "row reverse", "flex-direction: row-reverse", ["width: 50px; height: 10px", "width: 60px; height: 10px"], ["250,0,50,10", "190,0,60,10"] },
        { "column reverse", "flex-direction: column-reverse", ["height: 50px", "height: 60px"], ["0,150,300,50", "0,90,300,60"] },
        { "absolute right bottom", "", ["position: absolute; right: 10px; bottom: 20px; width: 50px; height: 30px"], ["240,150,50,30"] },
        { "absolute inset", "", ["position: absolute; left: 10px; top: 10px; right: 10px; bottom: 10px"], ["10,10,280,180"] },
        { "absolute out of flow", "", ["position: absolute; left: 0; top: 0; width: 10px; height: 10px", "height: 40px"], ["0,0,10,10", "0,0,300,40"] },
        { "display none skipped", "flex-direction: row", ["display: none; width: 50px", "width: 50px; height: 10px"], ["none", "0,0,50,10"] },
        { "auto height from children", "", ["padding: 5px"], ["0,0,300,10"] },
    };

    /// <summary>
    /// Some rows worked through: "space evenly" leaves 300 − 120 = 180 px, split into three gaps of
    /// 60. "shrink stops at min" holds the first child at 180, so the second gives up the rest and
    /// gets 120. "wrap to lines" fills the first line with three children of 100, and the fourth
    /// starts at y = 30, below the tallest of them. "padding and margin" insets the child by 10 + 5
    /// on each side, leaving 270 of 300.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Lays_out_children(string name, string containerStyle, string[] childStyles, string[] expected)
    {
        var panel = new UIPanel();
        var container = new VisualElement { Name = name };
        Apply(container, "width: 300px; height: 200px; " + containerStyle);
        panel.Root.Add(container);
        // The lambda also adds the child to the container, so ToArray is needed to run it before
        // the refresh; left lazy, the children would not be in the tree when the layout is
        // computed.
        var children = childStyles.Select(s =>
        {
            var child = new VisualElement();
            Apply(child, s);
            container.Add(child);
            return child;
        }).ToArray();
        // Layout is read only after this call. The panel is larger than the container, so it does
        // not squeeze the 300 × 200 box.
        panel.Refresh(800, 600);
        for (var i = 0; i < children.Length; i++)
        {
            // A hidden child is judged through its sibling, which must start at x = 0 as if the
            // hidden one took no room.
            if (expected[i] == "none") continue;
            // The invariant culture keeps the parsing independent of the machine's regional
            // settings.
            var v = expected[i].Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            var r = children[i].Layout;
            Assert.True(Near(r, new Rect(v[0], v[1], v[2], v[3])), $"{name}: child {i} at {r}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Text_wraps_to_its_column_and_grows_the_parent()
    {
        var panel = new UIPanel();
        var box = new VisualElement();
        Apply(box, "width: 100px; padding: 2px");
        var label = new Label("one two three four five six");
        Apply(label, "font-size: 10px");
        box.Add(label);
        panel.Root.Add(box);
        panel.Refresh(400, 400);
        // Headless fonts advance 5.5 px per character at 10 px: the 27 characters need more than one 96 px line.
        Assert.Equal(96f, label.Layout.Width);
        Assert.True(label.Layout.Height > 20f, $"label height {label.Layout.Height}");
        // The box has no height of its own, so it takes the label's height plus 2 px of padding
        // above and below. The same padding narrows the label from 100 to 96 px.
        Assert.Equal(label.Layout.Height + 4f, box.Layout.Height);
    }

    /// <summary>
    /// Sends each parsed property and value to the element's inline style, so the cases use the
    /// style sheet syntax without needing a sheet or selectors.
    /// </summary>
    private static void Apply(VisualElement e, string style)
    {
        foreach (var (p, v) in StyleSheet.ParseDeclarations(style)) e.Style.Set(p, v);
    }

    /// <summary>
    /// Allows for float rounding below 0.01 px. A NaN in any of the four values makes its
    /// comparison false, so a broken layout fails instead of passing.
    /// </summary>
    private static bool Near(Rect a, Rect b) =>
        Math.Abs(a.X - b.X) < 0.01f && Math.Abs(a.Y - b.Y) < 0.01f && Math.Abs(a.Width - b.Width) < 0.01f && Math.Abs(a.Height - b.Height) < 0.01f;
}
