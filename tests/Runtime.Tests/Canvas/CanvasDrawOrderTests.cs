/*
 * Checks that CanvasDrawOrder reuses its walk of the object trees within a frame and still notices
 * changes to them. The constructor builds one canvas with three panels, each holding a label, and
 * the tests hook handlers into the loop's Input, Update and Draw phases, which run in that order.
 * One test counts walks through CanvasDrawOrder.Walks; the other compares the order collected
 * before and after a change in the same frame.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;

namespace Runtime.Tests.Canvas;

/// <summary>The canvases' draw order is walked once and kept while the object trees stand; any change to the trees
/// between the frame's pointer and its drawing shows in the drawn order.</summary>
public class CanvasDrawOrderTests : LoopTest
{
    private readonly SceneObject _root;
    private readonly List<SceneObject> _panels = [];

    public CanvasDrawOrderTests()
    {
        _root = new SceneObject("Canvas");
        _root.AddComponent<RectTransform>();
        _root.AddComponent<global::Runtime.Canvas.Canvas>();
        for (var i = 0; i < 3; i++)
        {
            var panel = new SceneObject($"Panel {i}", _root);
            panel.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200, 80));
            panel.AddComponent<UIImage>();
            var label = new SceneObject($"Label {i}", panel);
            label.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(120, 40));
            label.AddComponent<RichTextLabel>(l => l.Text = $"Row {i}");
            _panels.Add(panel);
        }
    }

    /// <summary>
    /// Copies the names into a new list, so what was seen in Input can be compared later, whatever
    /// happens to the collected order by then.
    /// </summary>
    private static List<string> Drawn() => [.. CanvasDrawOrder.Collect().Select(e => e.Graphic.SceneObject.Name)];

    [Fact]
    public void A_frame_of_pointer_queries_3d_pointer_queries_and_drawing_walks_the_trees_at_most_once()
    {
        var point = new Vector2(10, 10);
        using var pointer = Loop.AddPhaseHandler(FramePhase.Input, () => CanvasEventSystem.TopMost(point));
        using var pointer3D = Loop.AddPhaseHandler(FramePhase.Update, () => CanvasEventSystem.RaycastAll(point));
        using var drawing = Loop.AddPhaseHandler(FramePhase.Draw, () =>
        {
            CanvasRenderer.DrawWorldCanvases();
            CanvasRenderer.DrawAll();
        });
        // This frame is left out of the count, as the trees have only just been built.
        Loop.RunFrame();

        for (var frame = 0; frame < 5; frame++)
        {
            var before = CanvasDrawOrder.Walks;
            Loop.RunFrame();
            // Four calls in the frame need the order, so walking for each would raise the count by
            // more than one. Zero is fine too, since nothing changed since the last frame.
            Assert.InRange(CanvasDrawOrder.Walks - before, 0, 1);
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the change, and the order expected
    /// afterwards. The property is static, so the change receives the test instance to reach its
    /// panels. Order is depth first, parent before child: Panel 0 moved under Panel 2 becomes its
    /// last child and follows Label 2. A nested canvas is drawn after the rest of the outer one,
    /// and a world-space label drops out of the list.
    /// </summary>
    public static TheoryData<string, Action<CanvasDrawOrderTests>, string[]> Changes => new()
    {
        { "a graphic added", t => new SceneObject("Added", t._panels[2]).AddComponent<UIImage>(), ["Panel 0", "Label 0", "Panel 1", "Label 1", "Panel 2", "Label 2", "Added"] },
        { "a graphic disabled", t => t._panels[1].GetComponent<UIImage>()!.Enabled = false, ["Panel 0", "Label 0", "Label 1", "Panel 2", "Label 2"] },
        { "an object deactivated", t => t._panels[0].SetActive(false), ["Panel 1", "Label 1", "Panel 2", "Label 2"] },
        { "siblings reordered", t => t._panels[2].SetAsFirstSibling(), ["Panel 2", "Label 2", "Panel 0", "Label 0", "Panel 1", "Label 1"] },
        { "an object moved", t => t._panels[0].SetParent(t._panels[2]), ["Panel 1", "Label 1", "Panel 2", "Label 2", "Panel 0", "Label 0"] },
        { "a label drawn in the world", t => t._panels[1].Children[0].GetComponent<RichTextLabel>()!.WorldSpace = true, ["Panel 0", "Label 0", "Panel 1", "Panel 2", "Label 2"] },
        { "a nested canvas", t => t._panels[1].AddComponent<global::Runtime.Canvas.Canvas>(), ["Panel 0", "Label 0", "Panel 2", "Label 2", "Panel 1", "Label 1"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_after_the_pointer_walked_shows_in_the_order_drawn_in_the_same_frame(string change, Action<CanvasDrawOrderTests> make, string[] expected)
    {
        // The change is made in Update, between the two collections, so an order kept from Input
        // without noticing it would come out stale in Draw.
        List<string>? atPointer = null, atDrawing = null;
        using var pointer = Loop.AddPhaseHandler(FramePhase.Input, () => atPointer = Drawn());
        using var update = Loop.AddPhaseHandler(FramePhase.Update, () => make(this));
        using var drawing = Loop.AddPhaseHandler(FramePhase.Draw, () => atDrawing = Drawn());

        Loop.RunFrame();

        // Proves that the old order really was collected before the change; without that, a
        // correct order in Draw would say nothing about keeping it.
        Assert.Equal(["Panel 0", "Label 0", "Panel 1", "Label 1", "Panel 2", "Label 2"], atPointer);
        Assert.True(expected.SequenceEqual(atDrawing!), $"after {change}: {string.Join(", ", atDrawing!)}");
    }
}
