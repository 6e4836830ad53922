/*
 * Checks the button and booster elements by the classes, children and styles they produce. Both
 * rebuild their content when a property changes, but at different times: the button does so inside
 * the setter and repeats it later on the scheduler, while the booster waits for the scheduler. The
 * tests therefore compare the state straight after an assignment with the state after some frames,
 * and use RebuildCount as the measure for the button.
 */
using Client.Presentation.Widgets;
using Color = Runtime.Rendering.Color;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Tests.Presentation.Widgets;

public class ControlsTests : PresentationLoopTest
{
    /// <summary>
    /// Four pixels of four bytes each make the 16 bytes.
    /// </summary>
    private static Texture Icon() => Texture.FromPixels(2, 2, new byte[16]);

    /// <summary>
    /// Names the children by their first class, in order, so a test can check both which parts
    /// exist and how they are arranged. A child without a class would throw.
    /// </summary>
    private static string[] Children(VisualElement e) => e.HierarchyChildren.Select(c => c.GetClasses().First()).ToArray();

    [Fact]
    public void Assigning_the_same_text_twice_rebuilds_once_plus_the_delayed_repeat()
    {
        var b = new CustomButton();
        Root.Add(b);
        // Read after joining the panel, so rebuilds up to that point are left out of the count.
        var start = b.RebuildCount;
        b.text = "Play";
        b.text = "Play";
        // The second assignment of an equal text is ignored; the later extra rebuild comes from
        // the scheduler during the two frames.
        Assert.Equal(start + 1, b.RebuildCount);
        Frames(2);
        Assert.Equal(start + 2, b.RebuildCount);
        Assert.Equal("Play", b.innerButton.Q<Label>()!.Text);
    }

    [Fact]
    public void The_first_tint_counts_even_when_it_equals_the_default_and_a_repeat_does_not()
    {
        var b = new CustomButton();
        var start = b.RebuildCount;
        // Equal to the colour the property starts with, so only the isIconTintSet flag can tell
        // that a tint was given.
        b.iconTint = new Color(0, 0, 0, 0);
        Assert.True(b.isIconTintSet);
        Assert.Equal(start + 1, b.RebuildCount);
        // An alpha of 0.000001 counts as equal to 0, so colours are compared with a tolerance and
        // no rebuild follows.
        b.iconTint = new Color(0, 0, 0, 0.000001f);
        Assert.Equal(start + 1, b.RebuildCount);
    }

    [Fact]
    public void An_icon_on_the_right_comes_after_the_label()
    {
        var b = new CustomButton { text = "Go", iconImage = Icon(), iconPosition = IconPosition.Right };
        Assert.Equal(["button-label", "button-icon"], Children(b.innerButton));
        Assert.True(b.innerButton.ClassListContains("button-icon-position--right"));
        Assert.True(b.innerButton.Q(className: "button-icon")!.ClassListContains("button-icon--right"));
    }

    [Fact]
    public void An_icon_button_shows_only_its_icon_untinted_until_a_tint_is_set()
    {
        var b = new CustomButton { text = "Hidden", iconImage = Icon(), type = ButtonType.Icon };
        Assert.Equal(["button-icon"], Children(b.innerButton));
        // Without a tint the style stays unset (null) and is not filled with a default colour.
        Assert.Null(b.innerButton.Q("button-icon")!.Style.BackgroundImageTint);
        b.iconTint = Color.Red;
        Assert.Equal(Color.Red, b.innerButton.Q("button-icon")!.Style.BackgroundImageTint);
        var empty = new CustomButton { type = ButtonType.Icon };
        // The text is not shown in this type, so without an image nothing is left to draw, but the
        // type class is still set.
        Assert.Empty(empty.innerButton.HierarchyChildren);
        Assert.True(empty.innerButton.ClassListContains("button-type--icon"));
    }

    [Fact]
    public void The_size_class_of_the_inner_button_is_replaced_while_the_root_keeps_both()
    {
        var b = new CustomButton();
        b.size = ButtonSize.Size32;
        Assert.True(b.innerButton.ClassListContains("button-size--32"));
        Assert.False(b.innerButton.ClassListContains("button-size--52"));
        // Only the inner button swaps its size class; the root collects them, so a style rule for
        // the root can match the old size as well.
        Assert.True(b.ClassListContains("button-root-size--52") && b.ClassListContains("button-root-size--32"));
        Assert.True(b.ClassListContains("ovik-button-root"));
        // Compares the complete list in order, so an extra or moved class fails too.
        Assert.Equal(["ovik-button", "button-variant--default", "button-type--default", "button-color--green", "button-size--32"], b.innerButton.GetClasses());
    }

    [Fact]
    public void A_font_alone_waits_for_the_next_rebuild()
    {
        var b = new CustomButton { text = "A", iconImage = Icon() };
        var count = b.RebuildCount;
        b.font = "DejaVuSans-Bold";
        // Setting the font causes no rebuild, and the present label keeps its unset font until the
        // text change below builds a new state.
        Assert.Equal(count, b.RebuildCount);
        Assert.Null(b.innerButton.Q<Label>()!.Style.Font);
        b.text = "B";
        Assert.Equal("DejaVuSans-Bold", b.innerButton.Q<Label>()!.Style.Font);
    }

    [Fact]
    public void Markup_configures_a_button_in_attribute_order_and_clicks_reach_clicked()
    {
        var b = FromMarkup<CustomButton>("""<CustomButton name="Buy" text="Buy" type="Icon" color="Yellow" size="Size42" variant="Rounded"/>""");
        Assert.Equal("Buy", b.Name);
        Assert.Equal((ButtonType.Icon, ButtonColor.Yellow, ButtonSize.Size42, ButtonVariant.Rounded), (b.type, b.color, b.size, b.variant));
        // The root had the default type before the attribute was read, and keeps that class beside
        // the new one.
        Assert.True(b.ClassListContains("button-root-type--default") && b.ClassListContains("button-root-type--icon"));
        var clicks = 0;
        b.clicked += () => clicks++;
        // The event goes to the inner button, yet subscribers listen on the outer element, so this
        // proves the forwarding.
        b.innerButton.SendEvent(new ClickEvent());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_booster_from_markup_loses_its_markup_class_at_the_rebuild_one_ms_later()
    {
        var booster = FromMarkup<Booster>("""<Booster class="extra" text="x2" icon="White" text-color="White" icon-position="Right" appearance="Button"/>""");
        Assert.True(booster.ClassListContains("extra"));
        Frames(2);
        // The rebuild sets the whole class list anew, which drops classes that came from the
        // markup.
        Assert.False(booster.ClassListContains("extra"));
        Assert.Equal(["ovik-booster", "booster-size--default", "booster-appearance--button"], booster.GetClasses());
        Assert.Equal(["booster-label", "booster-icon"], Children(booster));
        Assert.True(booster.Q<Label>()!.ClassListContains("booster-text-color--white"));
        Assert.True(booster.Q("booster-icon")!.ClassListContains("booster-icon--white"));
    }

    [Fact]
    public void A_booster_change_rebuilds_only_on_the_scheduler()
    {
        var booster = new Booster();
        Root.Add(booster);
        booster.text = "+15";
        // Unlike the button, the booster still shows its old, empty label right after the
        // assignment.
        Assert.Equal("", booster.Q<Label>()!.Text);
        Frames(2);
        Assert.Equal("+15", booster.Q<Label>()!.Text);
    }
}
