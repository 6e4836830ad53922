/*
 * Covers how markup text becomes an element tree and how style sheet rules settle on final values.
 * The markup tests parse a document, instantiate it and query the result by name or type, using
 * the nested Gauge as a custom element registered by tag. The cascade test puts a sheet on a panel
 * and refreshes it after each change to classes, name or inline style. Problems that are logged
 * rather than thrown are checked through a LogCapture started before the parsing.
 */
using Runtime.Logging;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class MarkupTests
{
    private sealed class Gauge : VisualElement
    {
        /// <summary>
        /// Records which attributes were parsed successfully, so a test can tell an assigned value
        /// from a default that was kept.
        /// </summary>
        public readonly List<string> Assigned = [];
        public float Level { get; set; } = 0.5f;
        public Wrap Mode { get; set; }
        public bool Lit { get; set; }
        public readonly VisualElement Inner = new() { Name = "inner" };

        /// <summary>
        /// Attaches Inner to the gauge itself; ordinary children are directed to ContentContainer,
        /// which is Inner.
        /// </summary>
        public Gauge() => HierarchyAdd(Inner);

        public override string TypeName => "Gauge";
        public override VisualElement ContentContainer => Inner;

        /// <summary>
        /// The cast relies on the factory registration, which pairs this method with a maker of
        /// Gauge. Where a TryGet call returns false, the property keeps its default and nothing is
        /// recorded.
        /// </summary>
        public static void Init(VisualElement e, MarkupAttributes a)
        {
            var g = (Gauge)e;
            if (a.TryGetFloat("level", out var l)) { g.Level = l; g.Assigned.Add("level"); }
            if (a.TryGetEnum<Wrap>("mode", out var m)) { g.Mode = m; g.Assigned.Add("mode"); }
            if (a.TryGetBool("lit", out var lit)) { g.Lit = lit; g.Assigned.Add("lit"); }
        }
    }

    /// <summary>
    /// Runs once before the first test of the class, so the Gauge tag is known by the time any
    /// document is instantiated.
    /// </summary>
    static MarkupTests() => UIElementFactories.Register(new UIElementFactory("Gauge", () => new Gauge(), Gauge.Init));

    [Fact]
    public void Custom_elements_are_made_by_tag_and_configured_by_their_attributes()
    {
        var doc = MarkupDocument.Parse("""
            <Document>
              <VisualElement name="Box" class="card wide" style="width: 120px; padding: 4px">
                <Gauge name="G" level="0.75" mode="wrap" class="g">
                  <Label name="Caption" text="Fuel"/>
                </Gauge>
              </VisualElement>
            </Document>
            """, "test");
        var root = doc.Instantiate();
        var box = root.Q("Box")!;
        Assert.True(box.ClassListContains("card") && box.ClassListContains("wide"));
        Assert.Equal(Length.Px(120), box.Style.Width);
        Assert.Equal(Length.Px(4), box.Style.PaddingLeft);
        var gauge = root.Q<Gauge>("G")!;
        Assert.Equal(0.75f, gauge.Level);
        Assert.Equal(Wrap.Wrap, gauge.Mode);
        Assert.Equal(["level", "mode"], gauge.Assigned);
        Assert.True(gauge.ClassListContains("g"));
        // Children written inside a custom element go to its content container.
        Assert.Same(gauge.Inner, root.Q<Label>("Caption")!.Parent);
        Assert.Equal("Fuel", root.Q<Label>("Caption")!.Text);
    }

    [Fact]
    public void A_bad_attribute_value_or_unknown_tag_is_logged_and_the_default_kept()
    {
        using var log = LogCapture.Start();
        var doc = MarkupDocument.Parse("""<Document><Gauge level="lots" lit="yes"/><Sprocket/></Document>""", "bad");
        var root = doc.Instantiate();
        var gauge = root.Q<Gauge>()!;
        Assert.Equal(0.5f, gauge.Level);
        Assert.Empty(gauge.Assigned);
        Assert.True(log.Contains("<Gauge> level=\"lots\" is not a number"));
        Assert.True(log.Contains("no element is registered for <Sprocket>"));
        // The unknown tag still yields a child, so the gauge and the element for Sprocket make
        // two.
        Assert.Equal(2, root.ChildCount);
    }

    [Fact]
    public void Malformed_markup_names_the_line()
    {
        // Label is never closed, so its mismatch with the Document end tag makes the parsing throw
        // instead of log.
        var e = Assert.Throws<FormatException>(() => MarkupDocument.Parse("<Document>\n<Label>\n</Document>", "broken"));
        Assert.Contains("broken", e.Message);
        Assert.Contains("line", e.Message);
    }

    [Fact]
    public void Each_instantiation_builds_fresh_elements()
    {
        var doc = MarkupDocument.Parse("""<Document><Label name="Row" text="a"/></Document>""");
        var a = doc.Instantiate();
        var b = doc.Instantiate();
        Assert.NotSame(a.Q("Row"), b.Q("Row"));
    }

    [Fact]
    public void Style_sheet_rules_cascade_by_specificity_and_order_and_bad_lines_are_skipped()
    {
        using var log = LogCapture.Start();
        var sheet = StyleSheet.Parse("""
            .a { width: 10px; height: 5px; }
            #n { width: 30px; }
            .a.b { width: 20px; color: #ff0000; }
            .a { width: 15px; colour: red; }
            .p > .a { height: 7px; }
            .q .a { background-color: rgba(0, 0, 255, 0.5); }
            """, "cascade");
        Assert.True(log.Contains("cascade:4: colour: unknown property"));
        var panel = new UIPanel();
        panel.AddStyleSheet(sheet);
        var q = new VisualElement();
        q.AddToClassList("q");
        var p = new VisualElement();
        p.AddToClassList("p");
        var e = new VisualElement();
        e.AddToClassList("a");
        q.Add(p);
        p.Add(e);
        panel.Root.Add(q);
        panel.Refresh(100, 100);
        // Both .a rules weigh the same, so the later 15px beats 10px. The height is 7 because .p >
        // .a has two classes and outweighs .a.
        Assert.Equal(15f, e.Layout.Width);
        Assert.Equal(7f, e.Layout.Height);
        Assert.Equal(0.5f, e.ResolvedStyle.BackgroundColor.A, 3);
        e.AddToClassList("b");
        panel.Refresh(100, 100);
        // Now .a.b matches too, and its two classes beat the later single-class 15px even though
        // it comes earlier in the sheet.
        Assert.Equal(20f, e.Layout.Width);
        Assert.Equal(1f, e.ResolvedStyle.Color.R);
        e.Name = "n";
        panel.Refresh(100, 100);
        // An id outweighs any of the class rules here, although #n stands before most of them.
        Assert.Equal(30f, e.Layout.Width);
        e.Style.Width = 40;
        panel.Refresh(100, 100);
        // The inline style wins over the id rule as well.
        Assert.Equal(40f, e.Layout.Width);
    }
}
