/*
 * Feeds touches and mouse input to a UIPanel and compares the events that one 100 by 100 box
 * records as text, in order of arrival. ProcessTouches is given all fingers held in a frame, so
 * presses, moves and lifts follow from how a list differs from the one before. The scripted source
 * and the text field are tested on their own, without being joined to the panel.
 */
using System.Numerics;
using Runtime.Input;
using Runtime.UIDocuments;

namespace Runtime.Tests.UIDocuments;

/// <summary>Fingers beside the mouse: pointer ids in the events, per-finger capture, and scripted fingers.</summary>
public class TouchPointerTests
{
    private readonly UIPanel _panel = new();
    private readonly VisualElement _box = new();
    private readonly List<string> _events = [];

    public TouchPointerTests()
    {
        _box.Style.Width = 100;
        _box.Style.Height = 100;
        _panel.Root.Add(_box);
        // The box needs a layout before the first input, because the tests send touches without
        // refreshing.
        _panel.Refresh(400, 400);
        _box.RegisterCallback<PointerDownEvent>(e => _events.Add($"down {e.PointerId}"));
        _box.RegisterCallback<PointerMoveEvent>(e => _events.Add($"move {e.PointerId}"));
        _box.RegisterCallback<PointerUpEvent>(e => _events.Add($"up {e.PointerId}"));
    }

    [Fact]
    public void Each_finger_is_its_own_pointer_and_a_captured_finger_follows_its_element_off_it()
    {
        _panel.ProcessTouches([(1, new Vector2(10, 10)), (2, new Vector2(50, 50))]);
        _box.CapturePointer(2);
        // Finger 1 has not moved and so sends nothing. Finger 2 is now far outside the box, and
        // its move arrives only because the box captured it.
        _panel.ProcessTouches([(1, new Vector2(10, 10)), (2, new Vector2(300, 300))]);
        Assert.True(_box.IsCapturing(2));
        Assert.False(_box.IsCapturing(1));
        // An empty list lifts both fingers. The up of finger 2 still goes to the box that captured
        // it, and the capture ends with it.
        _panel.ProcessTouches([]);
        Assert.Equal(["down 1", "down 2", "move 2", "up 1", "up 2"], _events);
        Assert.False(_box.IsCapturing(2));
    }

    [Fact]
    public void The_mouse_stays_pointer_0()
    {
        _panel.ProcessInput(new Vector2(20, 20), true, true, false, 0f, [], [], false, false);
        Assert.Equal("down 0", _events[^1]);
    }

    [Fact]
    public void Scripted_fingers_show_from_the_next_frame_and_lift_when_cleared()
    {
        var source = new ScriptedInputSource();
        // SetTouch only stores the change; BeginFrame makes it visible in Touches, and a null
        // position lifts the finger in the same delayed way.
        source.SetTouch(1, new Vector2(5, 6));
        Assert.Empty(source.Touches);
        source.BeginFrame();
        Assert.Equal([new TouchPoint(1, new Vector2(5, 6))], source.Touches);
        source.SetTouch(1, null);
        source.BeginFrame();
        Assert.Empty(source.Touches);
        // Id 0 is the mouse's pointer id, so a scripted finger cannot use it.
        Assert.Throws<ArgumentOutOfRangeException>(() => source.SetTouch(0, Vector2.Zero));
    }

    [Fact]
    public void A_value_set_without_notification_sends_no_change()
    {
        var field = new TextField();
        var changes = 0;
        field.RegisterCallback<ChangeEvent<string>>(_ => changes++);
        field.SetValueWithoutNotify("WAVE");
        Assert.Equal("WAVE", field.Value);
        Assert.Equal(0, changes);
        // The plain setter does notify, which shows that the callback was registered and that the
        // silence before came from SetValueWithoutNotify.
        field.Value = "x";
        Assert.Equal(1, changes);
    }
}
