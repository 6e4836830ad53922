/*
 * Drives an Interactable3D by calling its pointer handlers directly, while PresentationLoop
 * advances the clock and EventRecorder keeps what the card raises as strings such as
 * "Card:Up(short)". The tests follow two separate selections: the card's own Selected flag, which
 * a short click toggles, and the event system's current object. Each test starts with the pointer
 * already on the card and an empty record.
 */
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.Presentation.Pointer3D;

/// <summary>Click, long-press and selection timing on a manual clock of 1/8 s frames (exact in binary).</summary>
public sealed class Interactable3DTests : IDisposable
{
    /// <summary>
    /// In frames of 0.125 s the short click lasts up to 2 frames and the long press is reached at
    /// 6.
    /// </summary>
    private const float ShortClick = 0.25f;
    private const float LongPress = 0.75f;
    private readonly PresentationLoop _loop = new(0.125, new InputSystem3DConfig { ShortClickThreshold = ShortClick, LongPressThreshold = LongPress });
    private readonly Interactable3D _card;
    private readonly EventRecorder _events = new();
    private readonly PointerEventData _data = new(null);

    public Interactable3DTests()
    {
        _card = PresentationLoop.MakeTarget("Card");
        _events.Watch(_card);
        _loop.Frames(4); // past the refusal window that follows game start
        _card.OnPointerEnter(_data);
        // Drops what entering raised, so that the tests count only their own events.
        _events.Events.Clear();
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// A full click held for the given number of frames; with 0 the press and the release fall at
    /// the same time.
    /// </summary>
    private void Hold(int frames)
    {
        _card.OnPointerDown(_data);
        _loop.Frames(frames);
        _card.OnPointerUp(_data);
    }

    [Theory]
    [InlineData(2, false)] // exactly the short-click threshold: still a short click
    [InlineData(3, true)]
    public void A_release_up_to_the_threshold_is_a_short_click_that_toggles_the_selection(int frames, bool longClick)
    {
        Hold(frames);
        Assert.Equal(1, _events.Count($"Card:Up({(longClick ? "long" : "short")})"));
        Assert.Equal(!longClick, _card.Selected);
        Assert.Equal(longClick ? 0 : 1, _events.Count("Card:Exit"));
        // Even the longer case, 3 frames or 0.375 s, is well short of the 0.75 s long press.
        Assert.Equal(0, _events.Count("Card:LongPress"));
        // The event system selects the card after either kind of click; only the toggle depends on
        // the length.
        Assert.Equal(1, _events.Count("Card:SystemSelect"));
    }

    [Fact]
    public void Holding_past_the_long_press_time_fires_it_once_then_the_release_is_a_long_click()
    {
        _card.OnPointerDown(_data);
        // Five frames are 0.625 s, still too short; two more make 0.875 s and pass the threshold.
        _loop.Frames(5);
        Assert.Equal(0, _events.Count("Card:LongPress"));
        _loop.Frames(2);
        Assert.Equal(1, _events.Count("Card:LongPress"));
        // Holding on shows that the long press does not fire again.
        _loop.Frames(3);
        _card.OnPointerUp(_data);
        Assert.Equal(1, _events.Count("Card:LongPress"));
        Assert.Equal(1, _events.Count("Card:Up(long)"));
        Assert.False(_card.Selected);
    }

    [Fact]
    public void Leaving_the_object_before_the_long_press_time_cancels_it()
    {
        _card.OnPointerDown(_data);
        _loop.Frames(2);
        _card.OnPointerExit(_data);
        // The total of 12 frames is 1.5 s, twice the long-press time, so a press that was still
        // running would have fired.
        _loop.Frames(10);
        Assert.Equal(0, _events.Count("Card:LongPress"));
    }

    [Fact]
    public void A_click_soon_after_its_own_deselection_toggles_but_is_not_reselected_in_the_event_system()
    {
        var other = PresentationLoop.MakeTarget("Other");
        Hold(1);
        Assert.Same(_card.SceneObject, _loop.EventSystem.CurrentSelectedObject);
        // Moves the event system's selection to the other object; the card is told through
        // Deselect but its Selected flag stays true.
        other.CheckSelect();
        Assert.Equal(1, _events.Count("Card:Deselect"));
        _loop.Frames(1);
        // One frame, 0.125 s, after the deselection, this click still flips Selected but leaves
        // the event system on the other object.
        Hold(0);
        Assert.Same(other.SceneObject, _loop.EventSystem.CurrentSelectedObject);
        Assert.False(_card.Selected); // toggled twice
        // The prefix matches both Select(True) and Select(False), one for each toggle.
        Assert.Equal(2, _events.Events.Count(e => e.StartsWith("Card:Select(", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_can_be_selected_a_click_only_exits_while_code_can_still_select()
    {
        _card.CanBeSelected = false;
        Hold(1);
        Assert.Equal(1, _events.Count("Card:Exit"));
        Assert.Equal(0, _events.Events.Count(e => e.StartsWith("Card:Select(", StringComparison.Ordinal)));
        // SetSelected ignores CanBeSelected and does not filter repeats: the second call changes
        // nothing yet raises Select(True) again.
        _card.SetSelected(true);
        _card.SetSelected(true);
        Assert.Equal(2, _events.Count("Card:Select(True)"));
    }

    [Fact]
    public void Disabling_the_selected_object_raises_deselect_but_the_event_system_keeps_it()
    {
        _card.CheckSelect();
        _card.Enabled = false;
        Assert.Equal(1, _events.Count("Card:Deselect"));
        // Listeners hear Deselect, yet CurrentSelectedObject still points at the disabled card, so
        // the two must not be taken as equivalent.
        Assert.Same(_card.SceneObject, _loop.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void Was_dragged_is_set_when_a_drag_starts_and_cleared_by_the_next_press()
    {
        Assert.False(_card.WasDragged);
        _card.OnBeginDrag(_data);
        Assert.True(_card.WasDragged);
        _card.OnEndDrag(_data);
        // The flag outlives the drag, so code that runs after OnEndDrag can still tell a drag from
        // a click.
        Assert.True(_card.WasDragged);
        _card.OnPointerDown(_data);
        Assert.False(_card.WasDragged);
    }

    [Fact]
    public void A_non_primary_button_is_ignored()
    {
        var right = new PointerEventData(null) { Button = Runtime.Input.PointerButton.Right };
        _card.OnPointerDown(right);
        _card.OnPointerUp(right);
        // Holds only because the constructor emptied the record after entering the card.
        Assert.Empty(_events.Events);
    }

    [Fact]
    public void A_draggable_without_an_interactable_never_moves()
    {
        // This object has no Interactable3D of its own; the card passed to the handlers belongs to
        // another object and does not make up for it.
        var obj = new SceneObject("Loose");
        var draggable = obj.AddComponent<Draggable3DObject>();
        draggable.OnBeginDrag(_card);
        draggable.OnDrag(_card);
        Assert.False(draggable.IsDragged);
        Assert.Equal(System.Numerics.Vector3.Zero, obj.Transform.Position);
    }
}
