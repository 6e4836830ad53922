/*
 * Checks pointer input on canvases: hit testing, clicks, scaled and nested rects, selection, and
 * queries made while the tree changes. Most tests place buttons with MakeButton and step the
 * pointer with Frame, which polls a scripted source and runs the event system without a loop
 * frame; the last one uses loop phases instead. The expected numbers rest on the 400 by 800 window
 * set in the constructor. Input, event system and window are static, so Dispose restores them.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;

namespace Runtime.Tests.Canvas;

public class CanvasInputTests : LoopTest
{
    private readonly ScriptedInputSource _source = new();
    private readonly Runtime.Canvas.Canvas _canvas;

    public CanvasInputTests()
    {
        AppWindow.SetSize(400, 800);
        // Clears what an earlier test may have left in the static input state before the scripted
        // source is put in.
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = _source;
        CanvasEventSystem.Reset();
        var obj = new SceneObject("Canvas");
        _canvas = obj.AddComponent<Runtime.Canvas.Canvas>();
    }

    public override void Dispose()
    {
        Runtime.Input.Input.Source = null;
        Runtime.Input.Input.Reset();
        CanvasEventSystem.Reset();
        AppWindow.SetSize(405, 720);
        base.Dispose();
    }

    /// <summary>
    /// Makes a 100 by 40 button whose position is an offset from the parent's centre with y
    /// upwards, so (0, 100) on the canvas lies at GUI y 300. The UIImage gives the button a graphic
    /// for the pointer to hit.
    /// </summary>
    private UIButton MakeButton(string name, Vector2 anchoredPosition, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? _canvas.SceneObject);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = anchoredPosition;
        rect.SizeDelta = new Vector2(100, 40);
        obj.AddComponent<UIImage>();
        return obj.AddComponent<UIButton>();
    }

    /// <summary>Pointer at a GUI point (top-left origin), then one frame.</summary>
    private void Frame(float guiX, float guiY, bool down)
    {
        _source.PointerPosition = new Vector2(guiX, guiY);
        _source.SetButton(PointerButton.Left, down);
        // Poll takes in the scripted state and Process acts on it; the other way round, each step
        // would work with the pointer of the step before.
        Runtime.Input.Input.Poll();
        CanvasEventSystem.Process();
    }

    [Fact]
    public void Press_and_release_over_a_button_clicks_it_once()
    {
        var button = MakeButton("Ok", Vector2.Zero); // centred: GUI x 150..250, y 380..420
        var clicks = 0;
        button.OnClick += () => clicks++;
        Frame(200, 400, down: false);
        Assert.Equal(UIButtonState.Highlighted, button.State);
        Frame(200, 400, down: true);
        Assert.Equal(UIButtonState.Pressed, button.State);
        Frame(200, 400, down: false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_outside_the_button_does_not_click()
    {
        var button = MakeButton("Ok", Vector2.Zero);
        var clicks = 0;
        button.OnClick += () => clicks++;
        Frame(200, 400, down: true);
        // The pointer leaves with the button still held, so the release falls on empty space.
        Frame(10, 10, down: true);
        Frame(10, 10, down: false);
        Assert.Equal(0, clicks);
        Assert.Equal(UIButtonState.Normal, button.State);
    }

    [Fact]
    public void Top_most_element_takes_the_hit_and_a_disabled_button_ignores_clicks()
    {
        var below = MakeButton("Below", Vector2.Zero);
        var above = MakeButton("Above", new Vector2(30, 0)); // later sibling: drawn on top, overlapping
        var hits = new List<string>();
        below.OnClick += () => hits.Add("below");
        above.OnClick += () => hits.Add("above");
        // Above spans x 180 to 280 and Below 150 to 250: 220 lies in both and goes to Above, while
        // 160 reaches only Below.
        Frame(220, 400, down: true);
        Frame(220, 400, down: false);
        Frame(160, 400, down: true);
        Frame(160, 400, down: false);
        Assert.Equal(["above", "below"], hits);
        // RaycastAll takes screen pixels, so the GUI point is converted first. It lists every
        // graphic under the point, the top one first.
        Assert.Equal(["Above", "Below"], CanvasEventSystem.RaycastAll(Screen.FromGui(new Vector2(220, 400))).Select(g => g.Name));

        below.Interactable = false;
        Frame(160, 400, down: true);
        Frame(160, 400, down: false);
        // The count stays at 2, as the press on the disabled button adds no entry.
        Assert.Equal(2, hits.Count);
    }

    [Fact]
    public void Nested_rects_follow_the_canvas_scale()
    {
        _canvas.ReferenceResolution = new Vector2(200, 400); // the 400×800 window doubles every unit
        var panel = new SceneObject("Panel", _canvas.SceneObject);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.Stretch(10, 20, 10, 20);
        var child = new SceneObject("Child", panel);
        var childRect = child.AddComponent<RectTransform>();
        childRect.AnchorMin = childRect.AnchorMax = childRect.Pivot = Vector2.Zero;
        childRect.SizeDelta = new Vector2(50, 25);
        Assert.Equal(2f, _canvas.ScaleFactor, 4);
        // Rect is in canvas units: 200 - 10 - 10 = 180 wide and 400 - 20 - 20 = 360 high. The
        // child sits at the panel's corner (10, 20), which doubles to (20, 40) on screen, as its
        // size does to 100 by 50. GuiRect measures from the top: 800 - 40 - 50 = 710.
        Assert.Equal(new Runtime.Geometry.Rect(10, 20, 180, 360), panelRect.Rect);
        Assert.Equal(new Runtime.Geometry.Rect(20, 40, 100, 50), childRect.ScreenRect);
        Assert.Equal(new Runtime.Geometry.Rect(20, 710, 100, 50), childRect.GuiRect);
    }

    /// <summary>
    /// At scale 0.5 the button shows at x 175 to 225, so 240 misses and 220 hits. At 2 it reaches
    /// from 100 to 300 and takes 280, and at 0 not even its centre is hit.
    /// </summary>
    public static TheoryData<float, float, float, bool> ScaledHits => new()
    {
        // The button spans GUI x 150..250, y 380..420 unscaled, its pivot at the centre (200, 400).
        { 1f, 240f, 400f, true },
        { 0f, 200f, 400f, false },
        { 0.5f, 240f, 400f, false },
        { 0.5f, 220f, 400f, true },
        { 2f, 280f, 400f, true },
    };

    [Theory]
    [MemberData(nameof(ScaledHits))]
    public void A_scaled_element_takes_hits_only_where_it_is_shown(float scale, float guiX, float guiY, bool hit)
    {
        var button = MakeButton("Ok", Vector2.Zero);
        button.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var clicks = 0;
        button.OnClick += () => clicks++;
        Frame(guiX, guiY, down: true);
        Frame(guiX, guiY, down: false);
        Assert.Equal(hit ? 1 : 0, clicks);
        Assert.Equal(hit, CanvasEventSystem.IsPointerOverCanvas);
    }

    [Fact]
    public void A_parent_scale_carries_to_its_children_about_the_parent_pivot()
    {
        var panel = new SceneObject("Panel", _canvas.SceneObject);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.SizeDelta = new Vector2(200, 200); // canvas units 100..300 × 300..500, pivot (200, 400)
        var child = MakeButton("Child", new Vector2(50, 0), panel); // laid out 200..300 × 380..420
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var rect = child.SceneObject.GetComponent<RectTransform>()!;
        // Rect keeps the laid-out place and ignores scale. ScaledRect halves the distances from
        // the parent's pivot (200, 400): x 200..300 becomes 200..250, and y 380..420 becomes
        // 390..410.
        Assert.Equal(new Runtime.Geometry.Rect(200, 380, 100, 40), rect.Rect);
        Assert.Equal(new Runtime.Geometry.Rect(200, 390, 50, 20), rect.ScaledRect);
        var clicks = 0;
        child.OnClick += () => clicks++;
        Frame(290, 400, down: true); // inside the laid-out child, outside the shown one
        Frame(290, 400, down: false);
        Frame(240, 400, down: true);
        Frame(240, 400, down: false);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Logs both calls into one list, so a test sees their order and any repeat. It doesn't select
    /// its object when pressed.
    /// </summary>
    private sealed class SelectionRecorder : Component, ISelectionHandler
    {
        public List<string> Log { get; } = [];
        public void OnSelect(PointerEventData? eventData) => Log.Add("select");
        public void OnDeselect(PointerEventData? eventData) => Log.Add("deselect");
    }

    /// <summary>
    /// The points match the layout in the test below. Child covers x 220 to 240 and y 390 to 410
    /// inside Selected, Plain covers y 280 to 320, and Other y 480 to 520.
    /// </summary>
    public static TheoryData<string, float, float, bool> Presses => new()
    {
        { "empty space", 20f, 20f, true },
        { "a button without a selection handler", 200f, 300f, true },
        { "another selectable", 200f, 500f, true },
        { "the selected object", 200f, 400f, false },
        { "a child of the selected object", 230f, 400f, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_anywhere_but_on_the_selection_deselects_it(string target, float guiX, float guiY, bool deselects)
    {
        var events = new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        var selected = MakeButton("Selected", Vector2.Zero); // GUI 150..250 × 380..420
        var recorder = selected.SceneObject.AddComponent<SelectionRecorder>();
        var child = MakeButton("Child", new Vector2(30, 0), selected.SceneObject);
        // Shrinks the child from MakeButton's 100 by 40, so it lies wholly within the selected
        // button and 200, 400 still hits the parent alone.
        child.SceneObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(20, 20);
        MakeButton("Plain", new Vector2(0, 100));
        var other = MakeButton("Other", new Vector2(0, -100));
        var otherRecorder = other.SceneObject.AddComponent<SelectionRecorder>();
        // Selected by code before any pointer step, so each log starts with "select".
        events.SetSelectedGameObject(selected.SceneObject);

        Frame(guiX, guiY, down: false);
        Frame(guiX, guiY, down: true);
        Frame(guiX, guiY, down: false);

        Assert.True(deselects == (events.CurrentSelectedObject == null), $"press on {target}");
        // Three frames pass, yet the log may hold only one "deselect", and none when the press was
        // on the selection or its child.
        Assert.Equal(deselects ? ["select", "deselect"] : ["select"], recorder.Log);
        // Another selectable takes the selection only through its own handler, never from the press itself.
        Assert.Empty(otherRecorder.Log);
    }

    [Fact]
    public void Queries_in_one_phase_see_a_graphic_hidden_and_one_added_between_frames()
    {
        // Both buttons cover the same place, and the later sibling, Over, is on top.
        MakeButton("Under", Vector2.Zero);
        MakeButton("Over", Vector2.Zero);
        var point = new Vector2(200, 400); // screen pixels, bottom-left origin: over both buttons
        var seen = new List<string?>();
        UIButton? added = null;
        // Each frame this handler hides whatever is on top, so the second query has to see a
        // change made within its own phase.
        Loop.AddPhaseHandler(FramePhase.Input, () =>
        {
            var top = CanvasEventSystem.TopMost(point)!;
            seen.Add(top.Name);
            // A handler in the same phase hides the top button: the next query there no longer hits it.
            top.SceneObject.SetActive(false);
            seen.Add(CanvasEventSystem.TopMost(point)?.Name);
        });
        Loop.AddPhaseHandler(FramePhase.Update, () =>
        {
            // Added comes after that frame's queries, so only the next frame can see it; the null
            // check keeps it to one button.
            added ??= MakeButton("Added", Vector2.Zero);
        });

        Loop.RunFrames(2);

        // Frame one hits Over, hides it and finds Under. Frame two hits Added, which was put on
        // top in between, hides it and finds Under again.
        Assert.Equal(new string?[] { "Over", "Under", "Added", "Under" }, seen);
    }
}
