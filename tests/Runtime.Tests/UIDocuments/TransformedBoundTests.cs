using System.Numerics;
using Runtime.Geometry;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public class TransformedBoundTests
{
    private readonly UIPanel _panel = new();

    /// <summary>A modal's shape: a clipping viewport, a box slid by translate, a clipping scroll area inside the box
    /// and a content child in it.</summary>
    private (VisualElement Box, VisualElement Scroll, VisualElement Content) SlidingBox(string boxTransform)
    {
        var viewport = Styled("position: absolute; left: 0; top: 0; right: 0; bottom: 0; overflow: hidden");
        var box = Styled("position: absolute; left: 100px; top: 100px; width: 200px; height: 200px; " + boxTransform);
        var scroll = Styled("position: absolute; left: 10px; top: 10px; width: 180px; height: 180px; overflow: hidden");
        var content = Styled("width: 180px; height: 50px");
        _panel.Root.Add(viewport);
        viewport.Add(box);
        box.Add(scroll);
        scroll.Add(content);
        _panel.Refresh(400, 400);
        return (box, scroll, content);
    }

    public static TheoryData<string, Rect> Cases => new()
    {
        { "", new Rect(110, 110, 180, 180) },
        // Half-way through a slide up from below: the clip moves with the box.
        { "translate: 0 150px", new Rect(110, 260, 180, 180) },
        { "translate: -30px 0", new Rect(80, 110, 180, 180) },
        // Scaled about the box's centre (200, 200).
        { "scale: 0.5 0.5", new Rect(155, 155, 90, 90) },
        // A quarter turn about the centre maps the centred square onto itself.
        { "rotate: 90deg", new Rect(110, 110, 180, 180) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_clipping_child_follows_its_ancestors_transform(string boxTransform, Rect expected)
    {
        var (_, scroll, _) = SlidingBox(boxTransform);
        var bound = scroll.TransformedWorldBound;
        Assert.True(Near(bound, expected), $"clip {bound}, expected {expected}");
    }

    [Fact]
    public void Drawing_clip_and_hit_testing_agree_on_a_slid_box()
    {
        var (_, scroll, content) = SlidingBox("translate: 0 150px");
        // The content's first row, where the slid box shows it: inside the clip and picked there.
        var point = new Vector2(200, 280);
        Assert.True(scroll.TransformedWorldBound.Contains(point));
        Assert.True(content.TransformedWorldBound.Contains(point));
        Assert.Same(content, _panel.Pick(point));
        // Where the box rests without the slide, the content neither draws nor takes the pointer.
        var resting = new Vector2(200, 130);
        Assert.False(scroll.TransformedWorldBound.Contains(resting));
        Assert.NotSame(content, _panel.Pick(resting));
    }

    [Fact]
    public void A_scroll_offset_moves_the_children_but_not_the_clip()
    {
        var (_, scroll, content) = SlidingBox("translate: 0 100px");
        scroll.ScrollOffsetForChildren = new Vector2(0, 20);
        Assert.True(Near(scroll.TransformedWorldBound, new Rect(110, 210, 180, 180)));
        Assert.True(Near(content.TransformedWorldBound, new Rect(110, 190, 180, 50)));
    }

    private static VisualElement Styled(string style)
    {
        var e = new VisualElement();
        foreach (var (p, v) in StyleSheet.ParseDeclarations(style)) e.Style.Set(p, v);
        return e;
    }

    private static bool Near(Rect a, Rect b) =>
        Math.Abs(a.X - b.X) < 0.01f && Math.Abs(a.Y - b.Y) < 0.01f && Math.Abs(a.Width - b.Width) < 0.01f && Math.Abs(a.Height - b.Height) < 0.01f;
}
