/*
 * Follows the always-on-top setting from the switcher in the settings screen to the window tool.
 * The window side starts first, then the settings manager is built around the switcher, and each
 * value passed to the window is recorded in order.
 */
using Client.Accounts.Settings;
using Client.Accounts.Widgets;
using Client.DevTools.Window;
using Client.Presentation.Device;
using Client.Tests.Accounts;
using Client.Presentation.Localization;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Tests.DevTools;

public sealed class StandaloneSettingsTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly List<bool> _flags = [];

    /// <summary>
    /// Localization is static and is set up before any widget is built; Dispose resets it.
    /// </summary>
    public StandaloneSettingsTests() => GameLocalization.Use(LocalizationService.LoadFromResources(), _world.Plain);

    public void Dispose()
    {
        GameLocalization.Reset();
        _world.Dispose();
    }

    [Fact]
    public void The_window_is_not_on_top_until_the_setting_is_switched_on_and_follows_every_change()
    {
        var window = new SceneObject("Window");
        var tools = window.AddComponent<WindowToolsSimplified>(t => t.ApplyAlwaysOnTop = _flags.Add);
        window.AddComponent<StandaloneSettings>(s => s._tools = tools);
        // The window runs a frame before any settings exist, so it must cope without them.
        _world.Loop.RunFrames(1);
        var root = new SceneObject("Settings");
        var onTop = new SceneObject("OnTop", root).AddComponent<SwitcherUI>(s =>
        {
            s._defaultIndex = 1;
            s.SetValues("Always on top", ["On", "Off"], 1);
        });
        var language = AccountsWorld.EmptyLanguageList(root);
        root.AddComponent<SettingsManager>(m =>
        {
            m._switchers = [new SwitcherEntry(onTop, SettingsType.AlwaysOnTop)];
            m._languageUI = language;
        });
        _world.Loop.RunFrames(2);
        onTop.SetIndex(0);
        onTop.SetIndex(1);
        // Index 0 is On and index 1 is Off. The first two values come from start-up, before any
        // switching; the two SetIndex calls add true and then false.
        Assert.Equal([false, false, true, false], _flags);
    }
}
