/*
 * Checks that SettingsManager carries settings between the screen's widgets, the key-value store
 * and the static getters. Screen builds a small settings scene with two switchers and a slider and
 * runs the loop; tests then move the widgets and look at the store, the recorded change events or
 * the effects. The manager's event and platform flag are static, as is the localization setup, so
 * the constructor and Dispose must set them up and put them back around each test.
 */
using Client.Accounts.Settings;
using Client.Accounts.Widgets;
using Client.Presentation.Localization;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Rendering.Particles;

namespace Client.Tests.Accounts.Settings;

public sealed class SettingsManagerTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly List<SettingsType> _changes = [];

    public SettingsManagerTests()
    {
        GameLocalization.Use(LocalizationService.LoadFromResources(), _world.Plain);
        // The event is static and outlives this instance, so Dispose has to remove the same
        // handler; otherwise later tests would keep adding to a dead list.
        SettingsManager.OnSettingChanged += _changes.Add;
    }

    public void Dispose()
    {
        SettingsManager.OnSettingChanged -= _changes.Add;
        // One test turns this flag off. It is worked out again from the platform here, so that the
        // next test doesn't inherit the mobile behaviour.
        SettingsManager.IsStandalone = !OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS();
        GameLocalization.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// Builds a settings screen over the current store, so a second call in one test acts as
    /// reopening it. Switcher index 0 is "On" and 1 is "Off", hence shadowsDefault: 1 means that
    /// shadows are off by default; the music slider defaults to 80 out of 100.
    /// </summary>
    private (SettingsManager Manager, SwitcherUI Shadows, SwitcherUI Effects, SliderUI Music) Screen(int shadowsDefault = 0)
    {
        var root = new SceneObject("Settings");
        SwitcherUI Switcher(string name, int defaultIndex) => new SceneObject(name, root).AddComponent<SwitcherUI>(s =>
        {
            s._defaultIndex = defaultIndex;
            s.SetValues(name, ["On", "Off"], 0);
        });
        var shadows = Switcher("Shadows", shadowsDefault);
        var effects = Switcher("Effects", 0);
        var musicObject = new SceneObject("Music", root);
        var slider = musicObject.AddComponent<Runtime.Canvas.UISlider>(u => u.MaxValue = 100);
        var music = musicObject.AddComponent<SliderUI>(s =>
        {
            s._slider = slider;
            s._defaultValue = 80;
        });
        var language = AccountsWorld.EmptyLanguageList(root, _ => { });
        var manager = root.AddComponent<SettingsManager>(m =>
        {
            m._switchers = [new SwitcherEntry(shadows, SettingsType.Shadows), new SwitcherEntry(effects, SettingsType.Effects)];
            m._sliders = [new SliderEntry(music, SettingsType.Music)];
            m._languageUI = language;
        });
        // The frames run before the widgets are handed out, so tests see them already filled from
        // the store or from their defaults.
        _world.Loop.RunFrames(2);
        return (manager, shadows, effects, music);
    }

    [Fact]
    public void A_fresh_install_reads_on_and_opening_the_screen_stores_every_default()
    {
        // Nothing is stored yet, and a missing switch reads as on, even though the widget's own
        // default turns out to be off below.
        Assert.True(SettingsManager.GetBoolValue(SettingsType.Shadows));
        Screen(shadowsDefault: 1);
        // The defaults are stored switchers first and then sliders, each in array order, with one
        // event per setting.
        Assert.Equal([SettingsType.Shadows, SettingsType.Effects, SettingsType.Music], _changes);
        Assert.False(SettingsManager.GetBoolValue(SettingsType.Shadows));
        Assert.True(SettingsManager.GetBoolValue(SettingsType.Effects));
        Assert.Equal(80f, SettingsManager.GetFloatValue(SettingsType.Music));
    }

    [Fact]
    public void Changes_are_stored_at_once_and_read_back_by_a_new_screen()
    {
        var first = Screen();
        first.Effects.SetIndex(1);
        first.Music.SetValue(50);
        Assert.Equal(1f, SettingsManager.GetIntValue(SettingsType.Effects));
        // No frame has run since the changes, so the save must happen within the change itself and
        // not wait for the loop.
        Assert.False(_world.Plain.HasUnsavedChanges);

        SceneObject.Destroy(first.Manager.SceneObject);
        _world.Loop.RunFrames(1);
        // A second store opened on the same path shows that the values reached the disk, not just
        // the memory of the first store.
        using var reopened = new Runtime.Storage.KeyValueStore(_world.Plain.Path);
        Assert.Equal(1, reopened.GetInt("Effects"));
        Assert.Equal(50f, reopened.GetFloat("Music"));

        var second = Screen();
        Assert.Equal(1, second.Effects.CurrentIndex);
        Assert.Equal(50f, second.Music.CurrentValue);
    }

    [Fact]
    public void A_stored_index_outside_the_list_is_clamped_and_written_back()
    {
        // The list has two entries, so the last valid index is 1: 7 is clamped to 1, and the store
        // is corrected along with the widget.
        _world.Plain.SetInt("Shadows", 7);
        var screen = Screen();
        Assert.Equal(1, screen.Shadows.CurrentIndex);
        Assert.Equal(1, _world.Plain.GetInt("Shadows"));
    }

    [Fact]
    public void Reset_returns_every_setting_to_its_default()
    {
        var screen = Screen();
        screen.Effects.SetIndex(1);
        screen.Music.SetValue(10);
        screen.Manager.ResetSettings();
        Assert.Equal(0, _world.Plain.GetInt("Effects"));
        Assert.Equal(80f, _world.Plain.GetFloat("Music"));
    }

    [Fact]
    public void Standalone_only_settings_are_hidden_off_the_desktop()
    {
        // Must be set before the scene is built, because the outcome is read after its first two
        // frames.
        SettingsManager.IsStandalone = false;
        var root = new SceneObject("Settings");
        var onTop = new SceneObject("OnTop", root).AddComponent<SwitcherUI>(s => s.SetValues("On top", ["On", "Off"], 0));
        var language = AccountsWorld.EmptyLanguageList(root);
        root.AddComponent<SettingsManager>(m =>
        {
            m._switchers = [new SwitcherEntry(onTop, SettingsType.AlwaysOnTop)];
            m._languageUI = language;
        });
        _world.Loop.RunFrames(2);
        Assert.False(onTop.SceneObject.ActiveSelf);
        // A hidden setting doesn't get its default stored, unlike the visible ones in the
        // fresh-install test.
        Assert.False(_world.Plain.HasKey("AlwaysOnTop"));
    }

    [Fact]
    public void Effects_off_stops_and_clears_every_effect_and_on_restarts_those_that_play_on_waking()
    {
        var screen = Screen();
        var awake = new FakeEffect(playOnAwake: true);
        var manual = new FakeEffect(playOnAwake: false);
        new SceneObject("Fx").AddComponent<VFXDisable>(v => v.Targets = [awake, manual]);
        _world.Loop.RunFrames(2);
        // Index 1 is "Off": both effects are stopped, whether or not they play on waking, and
        // emission is disabled.
        screen.Effects.SetIndex(1);
        Assert.Equal(("stop", false), (awake.Last, awake.EmissionEnabled));
        Assert.Equal("stop", manual.Last);
        screen.Effects.SetIndex(0);
        Assert.Equal(("play", true), (awake.Last, awake.EmissionEnabled));
        // The manual effect gets its emission back but no Play call, so its last call is still the
        // stop; it is left to be started by whoever owns it.
        Assert.Equal(("stop", true), (manual.Last, manual.EmissionEnabled));
    }

    /// <summary>
    /// Keeps just the latest call, which is enough to tell a restarted effect from one that stayed
    /// stopped.
    /// </summary>
    private sealed class FakeEffect(bool playOnAwake) : IParticleEffect
    {
        public string Last { get; private set; } = "";
        public bool EmissionEnabled { get; set; } = true;
        public bool PlayOnAwake => playOnAwake;
        public void StopAndClear() => Last = "stop";
        public void Play() => Last = "play";
    }
}
