/*
 * Checks the modal element through its life: set up from markup or code, sliding in and out, calls
 * that interrupt each other, pointer hits and the bottom sheet form. Make builds a modal, records
 * its show and hide events in a shared list and runs two frames so that its parts exist. Tests
 * then step time to either side of a slide's end, about 0.4 s in and 0.3 s out, and check the
 * events, the position and the display style.
 */
using System.Numerics;
using Button = Runtime.UIDocuments.Button;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation.Widgets;

public class ModalTests : PresentationLoopTest
{
    /// <summary>
    /// Holds the events in the order they were raised, so a test can check order and repeats as
    /// well as presence.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// The attributes go into the tag as they are. The handlers are attached before the frames run,
    /// so an event raised during set up would be recorded too.
    /// </summary>
    private Modal Make(string attributes = "")
    {
        var modal = FromMarkup<Modal>($"""<Modal name="M" {attributes}><Label name="Body" text="Hello"/></Modal>""");
        modal.OnShow += () => _events.Add("show");
        modal.OnHide += () => _events.Add("hide");
        Frames(2);
        return modal;
    }

    /// <summary>
    /// The vertical shift of the box: 0 at rest and above 100 when it is moved out downwards. Valid
    /// only once set up has created the box and given it a shift.
    /// </summary>
    private static float Y(Modal m) => m.modalElement!.Style.Translate!.Value.Y;

    [Fact]
    public void A_modal_without_attributes_has_a_close_button_no_backdrop_and_the_dialog_spacing()
    {
        var m = Make();
        Assert.Null(m.backdrop);
        Assert.NotNull(m.modalElement!.Q<Button>(className: "modal-close"));
        Assert.True(m.modalElement.ClassListContains("modal"));
        Assert.Equal(Length.Px(12), m.modalElement.Style.PaddingLeft);
        Assert.Equal(Length.Px(12), m.modalElement.Style.PaddingRight);
        Assert.Equal(Length.Px(20), m.modalElement.Style.MarginBottom);
        Assert.Equal(Length.Percent(90), m.modalElement.Style.MaxHeight);
        // A new modal stays hidden until Show is called.
        Assert.Equal(DisplayStyle.None, m.ResolvedStyle.Display);
        // Markup children land in the content slot inside the scroll view.
        Assert.Same(m.contentSlot, Root.Q<Label>("Body")!.Parent);
        Assert.Same(m.scrollView!.ContentContainer, m.contentSlot.Parent);
    }

    [Fact]
    public void Show_raises_OnShow_a_frame_later_runs_onComplete_after_400_ms_and_rests_after_the_slide()
    {
        var m = Make();
        var completed = false;
        m.Show(() => completed = true);
        // Show only starts the process; the event must not be raised inside the call.
        Assert.Empty(_events);
        Frames(1);
        Assert.Equal(["show"], _events);
        Assert.True(Y(m) > 100f);
        // One frame plus 0.35 s is still short of the 0.4 s slide, so the box is on its way; the
        // next 0.1 s takes it past the end.
        Seconds(0.35);
        Assert.False(completed);
        Assert.True(Y(m) > 0f);
        Seconds(0.1);
        Assert.True(completed);
        Assert.Equal(0f, Y(m));
        Assert.Equal(DisplayStyle.Flex, m.ResolvedStyle.Display);
    }

    [Fact]
    public void Hide_slides_out_then_hides_and_raises_OnHide()
    {
        var m = Make();
        m.Show();
        // Lets the slide in finish, so that the hide starts from rest.
        Seconds(0.5);
        var completed = false;
        m.Hide(() => completed = true);
        // At 0.2 s the slide out is still running; at 0.4 s it is over, and only then are the
        // event and the callback due.
        Seconds(0.2);
        Assert.DoesNotContain("hide", _events);
        Seconds(0.2);
        Assert.True(completed);
        Assert.Equal(["show", "hide"], _events);
        Assert.Equal(DisplayStyle.None, m.ResolvedStyle.Display);
        Assert.True(Y(m) > 100f);
    }

    [Fact]
    public void A_show_during_a_running_hide_keeps_the_modal_shown()
    {
        var m = Make();
        m.Show();
        Seconds(0.5);
        var hideCompleted = false;
        m.Hide(() => hideCompleted = true);
        // Stops in the middle of the slide out, so the second show has a running hide to cancel.
        Seconds(0.1);
        m.Show();
        // Waits far beyond the time at which the first hide would have ended, so a leftover of it
        // would show up as an event or a hidden modal.
        Seconds(1.0);
        Assert.Equal(["show", "show"], _events);
        Assert.False(hideCompleted);
        Assert.Equal(DisplayStyle.Flex, m.ResolvedStyle.Display);
        Assert.Equal(0f, Y(m));
    }

    [Fact]
    public void A_hide_right_after_show_wins_and_the_show_completion_is_dropped()
    {
        var m = Make();
        var showCompleted = false;
        m.Show(() => showCompleted = true);
        // No frame runs between the two calls, so the show is replaced before its event is raised;
        // that is why the list holds only "hide".
        m.Hide();
        Seconds(1.0);
        Assert.False(showCompleted);
        Assert.Equal(["hide"], _events);
        Assert.Equal(DisplayStyle.None, m.ResolvedStyle.Display);
    }

    [Fact]
    public void A_click_on_the_backdrop_hides_a_dismissible_modal_and_a_click_on_the_box_does_not()
    {
        var m = Make("dismissible=\"true\"");
        Assert.NotNull(m.backdrop);
        m.Show();
        Seconds(0.5);
        m.modalBox!.SendEvent(new ClickEvent());
        // Long enough for a complete slide out, so a hide wrongly started by the click on the box
        // would be seen.
        Seconds(0.5);
        Assert.DoesNotContain("hide", _events);
        m.backdrop!.SendEvent(new ClickEvent());
        Seconds(0.5);
        Assert.Contains("hide", _events);
    }

    [Fact]
    public void Becoming_dismissible_after_set_up_puts_the_backdrop_first_in_the_root()
    {
        var m = Make();
        m.dismissible = true;
        // The first child is drawn below its later siblings and is behind them for the pointer, so
        // the box stays on top.
        Assert.Same(m.backdrop, m.HierarchyChildren[0]);
        // The modal is not shown yet, so its new backdrop starts fully transparent.
        Assert.Equal(0f, m.backdrop!.Style.Opacity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pointer_beside_the_box_reaches_the_backdrop_however_the_modal_became_dismissible(bool fromMarkup)
    {
        // Without these rules there is no area beside the box: the root and the backdrop fill the
        // panel and the box is only 200 px high.
        Document.Panel.AddStyleSheet(StyleSheet.Parse(
            ".modal-root, .modal-backdrop { position: absolute; left: 0; top: 0; right: 0; bottom: 0; } .modal { height: 200px; }"));
        var m = Make(fromMarkup ? "dismissible=\"true\"" : "");
        // Here the backdrop is created after set up, the other way in, and must end up at the same
        // place in the pointer order.
        if (!fromMarkup) m.dismissible = true;
        m.Show();
        Seconds(0.5);
        // Lays the panel out at 400 by 800, since Pick works on the resulting positions; the point
        // (5, 5) then lies outside the box.
        Document.Panel.Refresh(400, 800);
        Assert.Same(m.backdrop, Document.Panel.Pick(new Vector2(5, 5)));
    }

    [Fact]
    public void A_modal_without_a_backdrop_still_blocks_the_pointer_beside_its_box()
    {
        Document.Panel.AddStyleSheet(StyleSheet.Parse(".modal-root { position: absolute; left: 0; top: 0; right: 0; bottom: 0; } .modal { height: 200px; }"));
        var m = Make();
        m.Show();
        Seconds(0.5);
        Document.Panel.Refresh(400, 800);
        // The root itself takes the hit, so elements behind the modal do not get it.
        Assert.Same(m, Document.Panel.Pick(new Vector2(5, 5)));
    }

    [Fact]
    public void Children_added_from_code_appear_inside_the_scroll_view()
    {
        var m = Make();
        var extra = new Label("More");
        m.Add(extra);
        // Add puts the child into the content slot and not directly under the modal.
        Assert.Same(m.contentSlot, extra.Parent);
    }

    [Fact]
    public void A_modal_built_in_code_keeps_the_children_added_before_it_joins_a_panel()
    {
        var m = new Modal { Name = "Code" };
        var body = new Label("Body");
        // The modal is not in a panel yet, so this child comes before set up and has to end up in
        // the slot when the parts are built.
        m.Add(body);
        Root.Add(m);
        Frames(2);
        Assert.NotNull(m.scrollView);
        Assert.Same(m.contentSlot, body.Parent);
        Assert.Same(m.scrollView!.ContentContainer, m.contentSlot.Parent);
        Assert.Equal(DisplayStyle.None, m.ResolvedStyle.Display);
    }

    [Fact]
    public void A_bottom_sheet_has_no_side_padding_and_the_sheet_class()
    {
        var m = Make("presentation=\"BottomSheet\" max-width=\"300\"");
        Assert.True(m.modalElement!.ClassListContains("bottom-sheet"));
        Assert.False(m.modalElement.ClassListContains("modal"));
        Assert.Equal(Length.Px(0), m.modalElement.Style.PaddingLeft);
        Assert.Equal(Length.Px(300), m.modalElement.Style.MaxWidth);
        // Changing the property after set up swaps the class at once, without a frame.
        m.presentation = PresentationStyle.Modal;
        Assert.True(m.modalElement.ClassListContains("modal"));
    }

    [Fact]
    public void The_safe_area_fit_sets_the_sheet_height_and_content_padding()
    {
        // The reader is static and outlives this test, so it is put back in the finally block even
        // when an assertion fails.
        var previous = UISafeArea.ReadScreen;
        // The rectangle starts 68 above the bottom and is 644 high, which leaves 800 - 68 - 644 =
        // 88 at the top.
        UISafeArea.ReadScreen = () => new SafeAreaScreen(new Runtime.Geometry.Rect(0, 68, 400, 644), 288, 400, 800);
        try
        {
            var m = Make("presentation=\"BottomSheet\"");
            // Top inset 88, bottom 68, scale 2.
            Assert.Equal(Length.Px((800 - 88) / 2f), m.modalElement!.Style.MaxHeight);
            // The bottom inset of 68 divided by the scale of 2; in the same way the height limit
            // above is 712 / 2 = 356.
            Assert.Equal(Length.Px(34), m.contentSlot.Style.PaddingBottom);
            // The sheet reaches the bottom edge, so it has no margin there, unlike the dialog with
            // its 20 px.
            Assert.Null(m.modalElement.Style.MarginBottom);
        }
        finally
        {
            UISafeArea.ReadScreen = previous;
        }
    }
}
