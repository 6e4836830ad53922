using Runtime.Platform;
using RL = Raylib_cs.Raylib;

namespace Runtime.UIDocuments;

/// <summary>The text clipboard text fields copy to and paste from: the system's while the window is open, an
/// in-process one otherwise (headless runs and tests). Main thread only.</summary>
public static class UIClipboard
{
    private static string _headless = "";

    public static string Text
    {
        get => AppWindow.IsOpen ? RL.GetClipboardText_() ?? "" : _headless;
        set
        {
            value ??= "";
            if (AppWindow.IsOpen) RL.SetClipboardText(value);
            else _headless = value;
        }
    }
}
