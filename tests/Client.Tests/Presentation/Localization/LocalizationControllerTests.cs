/*
 * Checks how LocalizationController keeps the selected locale and the code saved under KEY_LOCALE
 * in step. Creating the controller reads the saved code, or falls back to "en" and saves that, so
 * each test sets up Preferences or Localization before it calls Controller(). Later choices go
 * through SelectLocalization.
 */
using Client.Presentation.Localization;
using Client.Session.Options;
using Runtime.Core;

namespace Client.Tests.Presentation.Localization;

public sealed class LocalizationControllerTests : TextLoopTest
{
    private LocalizationController Controller() => new SceneObject("locale").AddComponent<LocalizationController>();

    [Fact]
    public void First_start_selects_and_saves_en()
    {
        // Starting from "fa" shows that the controller itself selects "en" and does not merely
        // find it selected.
        Localization.SelectedLocale = Localization.FindLocale("fa")!;
        Controller();
        Assert.Equal("en", Localization.SelectedLocale.Code);
        Assert.Equal("en", Preferences.GetString(LocalizationController.KEY_LOCALE));
    }

    [Fact]
    public void The_saved_locale_is_restored_and_a_new_choice_is_saved()
    {
        Preferences.SetString(LocalizationController.KEY_LOCALE, "ar");
        var controller = Controller();
        Assert.Equal("ar", Localization.SelectedLocale.Code);
        controller.SelectLocalization("fa");
        Assert.Equal("fa", Localization.SelectedLocale.Code);
        // A second store opened on the same path reads what reached the disk, not the value held
        // in memory.
        using var reread = new Runtime.Storage.KeyValueStore(Preferences.Path);
        Assert.Equal("fa", reread.GetString(LocalizationController.KEY_LOCALE));
    }

    [Fact]
    public void An_unknown_identifier_leaves_selection_and_saved_code_alone()
    {
        var controller = Controller();
        controller.SelectLocalization("xx");
        Assert.Equal("en", Localization.SelectedLocale.Code);
        Assert.Equal("en", Preferences.GetString(LocalizationController.KEY_LOCALE));
    }

    [Fact]
    public void Selecting_the_selected_locale_raises_nothing()
    {
        var controller = Controller();
        int changes = 0;
        // Subscribed after the controller exists, so a selection made at its start is not counted.
        Localization.LocaleChanged += _ => changes++;
        controller.SelectLocalization("en");
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_second_controller_destroys_itself()
    {
        var first = Controller();
        var second = Controller();
        // The duplicate is checked after a frame, when its destruction has taken effect.
        Loop.RunFrames(1);
        Assert.Same(first, LocalizationController.Instance);
        Assert.False(second.IsAlive);
        // Instance is static, so the surviving controller is destroyed here and a frame is run to
        // complete that.
        SceneObject.Destroy(first.SceneObject);
        Loop.RunFrames(1);
    }
}
