using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Session;

/// <summary>
/// Screenshots asked for on the command line: at given frames (--screenshot-at) and of the last frame of a
/// run with a frame budget (--screenshot). Frames count from 1.
/// </summary>
public sealed class FrameCapture : IDisposable
{
    private readonly IDisposable _handler;
    private readonly AppOptions _options;
    private int _frame;

    private FrameCapture(GameLoop loop, AppOptions options)
    {
        _options = options;
        _handler = loop.AddPhaseHandler(FramePhase.Update, OnUpdate);
        if (options.ScreenshotPath != null && options.Frames <= 0)
            loop.Quitting += () => Log.Warning("[FrameCapture] --screenshot needs --frames N: no last frame to save");
    }

    public static FrameCapture Install(GameLoop loop, AppOptions options) => new(loop, options);

    private void OnUpdate()
    {
        _frame++;
        foreach (var (frame, path) in _options.ScreenshotsAt)
            if (frame == _frame) Request(path);
        if (_options.ScreenshotPath != null && _options.Frames > 0 && _frame == _options.Frames) Request(_options.ScreenshotPath);
    }

    private static void Request(string path)
    {
        if (!AppWindow.IsOpen)
        {
            Log.Warning($"[FrameCapture] Headless: no picture for {path}");
            return;
        }
        // Taken at the end of this frame's drawing.
        Screenshot.Request(path);
    }

    public void Dispose() => _handler.Dispose();
}
