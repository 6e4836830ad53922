using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Session.Boot;

/// <summary>
/// Screenshots asked for on the command line: at given frames (--screenshot-at) and of the last frame of the
/// run (--screenshot): the frame budget's last, or the frame in which the window was closed. Frames count from 1.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    private readonly IDisposable _handler;
    private readonly AppOptions _options;
    private readonly GameLoop _loop;
    private int _frame;
    private bool _lastFrameRequested;

    private FrameCapture(GameLoop loop, AppOptions options)
    {
        _options = options;
        _loop = loop;
        _handler = loop.AddPhaseHandler(FramePhase.Update, OnUpdate);
    }

    public static FrameCapture Install(GameLoop loop, AppOptions options) => new(loop, options);

    private void OnUpdate()
    {
        _frame++;
        foreach (var (frame, path) in _options.ScreenshotsAt)
            if (frame == _frame) Request(path);
        if (_options.ScreenshotPath == null || _lastFrameRequested) return;
        // The last frame is the one of the frame budget, or the one in which the window was closed (or the run was
        // asked to quit): a quit requested before this frame's Update still lets the frame draw.
        if ((_options.Frames > 0 && _frame == _options.Frames) || _loop.QuitRequested)
        {
            _lastFrameRequested = true;
            Request(_options.ScreenshotPath);
        }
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
