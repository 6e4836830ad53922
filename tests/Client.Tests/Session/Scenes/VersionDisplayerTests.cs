/*
 * Checks that a version label is filled once frames run, refilled on a locale change and left
 * alone after its component is destroyed, with the localization service installed globally for the
 * test and reset in Dispose.
 */
using Client.Presentation.Localization;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.Session.Scenes;

public sealed class VersionDisplayerTests : IDisposable
{
    private readonly SessionWorld _w = new();
    private readonly LocalizationService _localization = new(null, [new Locale("en", "English"), new Locale("fa", "فارسی", true)]);

    public VersionDisplayerTests() => GameLocalization.Use(_localization);

    public void Dispose()
    {
        GameLocalization.Reset();
        _w.Dispose();
    }

    [Fact]
    public void The_version_text_is_set_at_start_and_again_on_a_locale_change_until_destroyed()
    {
        var obj = new SceneObject("Version");
        var label = obj.AddComponent<UILabel>();
        obj.AddComponent<VersionDisplayer>(v => v._text = label);
        _w.Frames(1);
        Assert.Matches(@"^v.+\([0-9a-f]{6}\)$", label.Text);
        var shown = label.Text;

        // Blanking the label first proves that the locale change writes the text again.
        label.Text = "";
        _localization.TrySelectLocale("fa");
        Assert.Equal(shown, label.Text);

        // A label on another object outlives the destroyed one, so a late write would show up in
        // it.
        var detached = new SceneObject("Other").AddComponent<UILabel>();
        obj.GetComponent<VersionDisplayer>()!._text = detached;
        SceneObject.Destroy(obj);
        _w.Frames(1);
        _localization.TrySelectLocale("en");
        Assert.Equal("", detached.Text);
    }
}
