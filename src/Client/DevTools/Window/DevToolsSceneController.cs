/*
 * Offers window commands to the developer and rebuilds a status text from the current window state
 * on each Update. The commands do not touch the read-out: their effect appears when a later Update
 * reads the changed state. The label and the log are each written only when their text differs
 * from the last.
 */
using System.Globalization;
using Client.Accounts.Settings;
using Client.Presentation.Device;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Platform;

namespace Client.DevTools.Window;

/// <summary>The window tools scene's read-out and commands.</summary>
public sealed class DevToolsSceneController : Component
{
    public UILabel? Readout;
    private string _shown = "";

    protected override void Start()
    {
        // The instance is looked up when the command runs, not here, so without a locker at that
        // moment the command does nothing.
        Own(DeveloperCommands.Offer(nameof(WindowAspectLocker), "Lock aspect", () => WindowAspectLocker.Instance?.SetAspectLockEnabled(true)));
        Own(DeveloperCommands.Offer(nameof(WindowAspectLocker), "Unlock aspect", () => WindowAspectLocker.Instance?.SetAspectLockEnabled(false)));
        Own(DeveloperCommands.Offer(nameof(StandaloneSettings), "Always on top on", () => SettingsManager.SetBoolValue(SettingsType.AlwaysOnTop, true)));
        Own(DeveloperCommands.Offer(nameof(StandaloneSettings), "Always on top off", () => SettingsManager.SetBoolValue(SettingsType.AlwaysOnTop, false)));
        Own(DeveloperCommands.Offer(nameof(CustomTitleBarController), "Maximize or restore", () => CustomTitleBarController.Instance?.ToggleMaximizeRestore()));
    }

    protected override void Update()
    {
        // Without a label the log line is skipped too.
        if (Readout == null) return;
        var locker = WindowAspectLocker.Instance;
        var tools = WindowToolsSimplified.Instance;
        var at = AppWindow.Position;
        // A missing locker or tools object leaves its numbers blank and its flags off.
        var text = string.Create(CultureInfo.InvariantCulture,
            $"Size {AppWindow.Width} × {AppWindow.Height}\nMode {AppWindow.Mode}\n" +
            $"Aspect {tools?.Aspect.X:0}:{tools?.Aspect.Y:0}, target {locker?.targetAspect:0.0000}\n" +
            $"Aspect lock {(locker?.IsAspectLockActive == true ? "on" : "off")}\nAlways on top {(tools?.IsAlwaysOnTop == true ? "on" : "off")}");
        if (text != Readout.Text) Readout.Text = text;
        // The place on the screen differs between desktops, so only the log names it; scripted window runs read it there.
        var line = string.Create(CultureInfo.InvariantCulture, $"{text.Replace('\n', ';')};Position {at.X:0}, {at.Y:0}");
        // Moving the window changes only this line, so the move is logged without rewriting the
        // label. _shown starts empty, so the first pass is logged as well.
        if (line == _shown) return;
        _shown = line;
        Runtime.Logging.Log.Info("[DevTools] " + line);
    }
}
