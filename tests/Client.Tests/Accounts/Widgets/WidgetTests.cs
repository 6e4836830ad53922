/*
 * Drives the switcher, slider, tab and language widgets through their fields and click handlers,
 * without a loaded scene. Helpers build a small object tree, fill in the component's fields and
 * bring it to its first state, by stepping the loop or by calling Init; the tests then act and
 * read labels, active flags and indices. Localization is static, so the constructor installs it
 * for each test and Dispose resets it before the world is disposed.
 */
using Client.Accounts.Widgets;
using Client.Presentation.Localization;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.Accounts.Widgets;

public sealed class WidgetTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public WidgetTests() => GameLocalization.Use(LocalizationService.LoadFromResources(), _world.Plain);

    public void Dispose()
    {
        GameLocalization.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Builds a switcher with three values, starting at index 0, and runs one frame so it is
    /// started before the test touches it.
    /// </summary>
    private SwitcherUI Switcher(bool looped)
    {
        var root = new SceneObject("Switcher");
        UIButton Button(string name) => new SceneObject(name, root).AddComponent<UIButton>();
        var switcher = root.AddComponent<SwitcherUI>(s =>
        {
            s._leftButton = Button("Left");
            s._rightButton = Button("Right");
            s._valueLabel = new SceneObject("Value", root).AddComponent<UILabel>();
            s._isLooped = looped;
        });
        switcher.SetValues("Speed", ["Slow", "Normal", "Fast"], 0);
        _world.Loop.RunFrames(1);
        return switcher;
    }

    /// <summary>
    /// With three values, index 0 has nothing to its left and index 2 nothing to its right; index 1
    /// keeps both buttons.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    public void Without_looping_the_step_buttons_hide_at_the_ends(int index, bool left, bool right)
    {
        var s = Switcher(looped: false);
        s.SetIndex(index);
        Assert.Equal((left, right), (s._leftButton!.SceneObject.ActiveSelf, s._rightButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_looped_switcher_steps_from_the_last_value_to_the_first_and_announces_it()
    {
        var s = Switcher(looped: true);
        s.SetIndex(2);
        var raised = new List<int>();
        // Subscribed only after SetIndex(2), so the list holds just what the click raises:
        // stepping right from 2 wraps to 0.
        s.OnSwitch += raised.Add;
        s._rightButton!.Click();
        Assert.Equal([0], raised);
        Assert.Equal("Slow", s._valueLabel!.Text);
    }

    /// <summary>
    /// With three values the valid range is 0 to 2, so 99 becomes 2, -5 becomes 0, and 1 stays as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    public void Indices_are_clamped_to_the_list(int asked, int index)
    {
        var s = Switcher(looped: false);
        s.SetIndex(asked);
        Assert.Equal(index, s.CurrentIndex);
    }

    [Fact]
    public void An_empty_switcher_has_no_value_and_no_step_buttons()
    {
        var s = Switcher(looped: false);
        // The start index 3 lies outside an empty list; the result is index -1 rather than an
        // exception or a clamp to 0.
        s.SetValues("Nothing", [], 3);
        Assert.Equal((-1, ""), (s.CurrentIndex, s.CurrentValue));
        Assert.False(s._leftButton!.SceneObject.ActiveSelf || s._rightButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Two decimals are an upper limit, not a fixed width: 0.123 is cut to 0.12, while 1 and 50
    /// show no decimal point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(1f, "1")]
    [InlineData(0.123f, "0.12")]
    [InlineData(50f, "50")]
    public void Slider_values_show_at_most_two_decimals(float value, string shown) => Assert.Equal(shown, SliderUI.Format(value));

    [Fact]
    public void Opening_a_tab_disables_its_button_and_shows_only_its_panel()
    {
        var root = new SceneObject("Tabs");
        Tab Make(string name) => new(name, new SceneObject(name + "Button", root).AddComponent<UIButton>(), new SceneObject(name + "Panel", root));
        var tabs = root.AddComponent<TabSwitcherUI>(t => t._tabs = [Make("General"), Make("Sound"), Make("Account")]);
        // The first frame opens the tab at index 0, which the next assert confirms before anything
        // is clicked.
        _world.Loop.RunFrames(1);
        Assert.Equal(0, tabs._currentIndex);
        tabs._tabs[1].Button!.Click();
        // Panels and buttons mirror each other: the open tab's panel is active and its button
        // can't be pressed again.
        Assert.Equal([false, true, false], tabs._tabs.Select(t => t.Panel!.ActiveSelf));
        Assert.Equal([true, false, true], tabs._tabs.Select(t => t.Button!.Interactable));
        // The tab is called "Account", so the lower-case name matches nothing and the index stays
        // at 1 instead of moving to 2. Names are compared with their case, and an unknown one
        // leaves the open tab alone.
        tabs.ActivateTabByName("account");
        Assert.Equal(1, tabs._currentIndex);
    }

    /// <summary>
    /// Builds a list of three languages and appends each locale code the widget selects to the
    /// given list, so no real locale is switched.
    /// </summary>
    private LanguageUI Languages(List<string> selected)
    {
        var listObject = new SceneObject("Languages");
        var list = listObject.AddComponent<LanguageUI>(l =>
        {
            l._parent = listObject;
            // Rows come from this factory in place of a template object; the widget passes the
            // parent under which the row is to hang.
            l._languageTemplateUI = parent =>
            {
                var row = new SceneObject("Row", parent);
                return row.AddComponent<LanguageTemplateUI>(r =>
                {
                    r._languageName = new SceneObject("Name", row).AddComponent<UILabel>();
                    r._checkMark = new SceneObject("Check", row);
                });
            };
            // Klingon has no localized name, which forces the fallback to the name given here and
            // the log line that goes with it.
            l._languageInfos = [new("English", "en", false), new("Arabic", "ar", true), new("Klingon", "tlh", false)];
            l.SelectLocalization = selected.Add;
        });
        // Init creates the rows directly, so Rows can be read without stepping the loop.
        list.Init();
        return list;
    }

    [Fact]
    public void Each_language_is_named_in_its_own_language_and_arabic_is_shaped()
    {
        var list = Languages([]);
        Assert.Equal("English", list.Rows[0]._languageName!.Text);
        var arabic = list.Rows[1]._languageName!;
        Assert.Equal(CustomUtils.ArabicTextProcessor("العربية"), arabic.Text);
        // The expected text comes from the same processor the widget uses, so this second assert
        // is needed to show that shaping changes the text at all.
        Assert.NotEqual("العربية", arabic.Text);
        Assert.Equal(Runtime.Text.TextAnchor.MiddleRight, arabic.Alignment);
        Assert.Equal("Klingon", list.Rows[2]._languageName!.Text);
        Assert.True(_world.Logs.Contains("There is no localized string for language language_name in table UI"));
    }

    [Fact]
    public void Selecting_a_row_moves_the_check_mark_and_switches_the_locale()
    {
        var selected = new List<string>();
        var list = Languages(selected);
        Assert.Equal([true, false, false], list.Rows.Select(r => r.IsChecked));
        list.Rows[1].OnSelectClicked();
        Assert.Equal([false, true, false], list.Rows.Select(r => r.IsChecked));
        // Only one row was clicked, yet two codes are recorded: "en" was already selected while
        // the list was being built, which is also why the first row starts checked.
        Assert.Equal(["en", "ar"], selected);
        // An unknown code matches no row, so the old check mark is cleared and none takes its
        // place.
        list.SelectLanguage("xx");
        Assert.All(list.Rows, r => Assert.False(r.IsChecked));
    }
}
