/*
 * Drives documents through whole frames of the loop inherited from LoopTest and checks what
 * clicks, layout and scheduled callbacks did. The constructor puts a scripted source into the
 * static input state and polls it in the input phase, so a change to the script takes effect only
 * when a frame runs. Dispose undoes both, because that static state outlives the test.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Input;
using InputState = Runtime.Input.Input;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

public sealed class UIDocumentLoopTests : LoopTest
{
    private readonly ScriptedInputSource _input = new();
    private readonly IDisposable _poll;

    public UIDocumentLoopTests()
    {
        InputState.Reset();
        InputState.Source = _input;
        _poll = Loop.AddPhaseHandler(FramePhase.Input, InputState.Poll);
    }

    public override void Dispose()
    {
        _poll.Dispose();
        InputState.Source = null;
        InputState.Reset();
        base.Dispose();
    }

    private static UIDocument Document(int order, string markup)
    {
        var obj = new SceneObject("doc" + order);
        return obj.AddComponent<UIDocument>(d =>
        {
            d.SortingOrder = order;
            d.Document = MarkupDocument.Parse($"<Document>{markup}</Document>");
        });
    }

    [Fact]
    public void The_top_document_under_the_pointer_gets_the_click_and_empty_areas_pass_it_down()
    {
        var below = Document(0, """<Button name="B" text="below" style="width: 200px; height: 100px"/>""");
        var above = Document(10, """<Button name="A" text="above" style="position: absolute; left: 0; top: 0; width: 100px; height: 50px"/>""");
        var clicks = new List<string>();
        below.RootVisualElement.Q<Button>("B")!.Clicked += () => clicks.Add("B");
        above.RootVisualElement.Q<Button>("A")!.Clicked += () => clicks.Add("A");
        Loop.RunFrames(2);

        // Move, press and release each get a frame of their own, since a press and release set
        // between two polls would leave no change to see.
        void ClickAt(float x, float y)
        {
            _input.PointerPosition = new Vector2(x, y);
            Loop.RunFrame();
            _input.SetButton(PointerButton.Left, true);
            Loop.RunFrame();
            _input.SetButton(PointerButton.Left, false);
            Loop.RunFrame();
        }

        // (50, 25) lies in both buttons and goes to A, which has the higher sorting order; (150,
        // 80) is outside A's 100 x 50 but inside B's 200 x 100; (300, 300) hits neither.
        ClickAt(50, 25);
        ClickAt(150, 80);
        ClickAt(300, 300);
        Assert.Equal(["A", "B"], clicks);
        _input.PointerPosition = new Vector2(150, 80);
        Loop.RunFrame();
        Assert.True(UIDocument.IsPointerOverAnyDocument);
        _input.PointerPosition = new Vector2(300, 300);
        Loop.RunFrame();
        Assert.False(UIDocument.IsPointerOverAnyDocument);
    }

    [Fact]
    public void Styles_layout_and_scheduled_work_run_on_the_frame_clock_of_an_enabled_document()
    {
        var doc = Document(0, """<VisualElement name="Box" style="width: 50%; height: 40px"/>""");
        var box = doc.RootVisualElement.Q("Box")!;
        var ran = 0;
        // Frames of 0.1 s: scheduled before the first frame (panel time 0), due at 0.25 s, run in the third frame.
        box.Schedule.Execute(() => ran++).StartingIn(250);
        Loop.RunFrame();
        Assert.Equal(doc.PanelWidth / 2f, box.Layout.Width);
        Loop.RunFrame();
        Assert.Equal(0, ran);
        Loop.RunFrame();
        Assert.Equal(1, ran);
        doc.Enabled = false;
        // Scheduled while the document is disabled, the callback must be kept, not dropped: three
        // frames leave ran at 1, and the first frame after enabling makes it 2.
        box.Schedule.Execute(() => ran++);
        Loop.RunFrames(3);
        Assert.Equal(1, ran);
        doc.Enabled = true;
        Loop.RunFrame();
        Assert.Equal(2, ran);
    }
}
