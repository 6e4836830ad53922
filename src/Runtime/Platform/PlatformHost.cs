using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Text;

namespace Runtime.Platform;

/// <summary>
/// Joins the window, input and drawing to a <see cref="GameLoop"/>: opens the window (unless headless), reads
/// the devices and routes canvas pointer events in the Input phase, asks the loop to quit when the window is
/// closed, and draws the frame in the Draw phase. Dispose detaches and closes the window. Main thread only.
/// </summary>
public sealed class PlatformHost : IDisposable
{
    private readonly List<IDisposable> _handlers = [];
    private readonly GameLoop _loop;
    private bool _disposed;

    private PlatformHost(GameLoop loop, WindowOptions options)
    {
        _loop = loop;
        Options = options;
    }

    public WindowOptions Options { get; }

    /// <summary>
    /// Opens the window and installs the phase handlers. Throws <see cref="DisplayUnavailableException"/>
    /// when a window is asked for and there is no display.
    /// </summary>
    public static PlatformHost Attach(GameLoop loop, WindowOptions options)
    {
        var host = new PlatformHost(loop, options);
        AppWindow.Open(options);
        Input.Input.Reset();
        Input.Input.Source = options.Headless ? null : new Input.RaylibInputSource();
        FontLibrary.LoadStandardFonts();
        Renderer.DrawCanvases = Canvas.CanvasRenderer.DrawAll;
        Renderer.DrawWorldCanvases = Canvas.CanvasRenderer.DrawWorldCanvases;
        host._handlers.Add(loop.AddPhaseHandler(FramePhase.Input, host.OnInput));
        host._handlers.Add(loop.AddPhaseHandler(FramePhase.Draw, Renderer.DrawFrame));
        return host;
    }

    private void OnInput()
    {
        if (AppWindow.CloseRequested)
        {
            Log.Info("[PlatformHost] Window closed: quitting");
            _loop.RequestQuit();
        }
        AppWindow.ApplyAspectLock();
        Input.Input.Poll();
        Canvas.CanvasEventSystem.Process();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var h in _handlers) h.Dispose();
        _handlers.Clear();
        Canvas.CanvasEventSystem.Reset();
        Renderer.DrawCanvases = null;
        Renderer.DrawWorldCanvases = null;
        FontLibrary.UnloadAll();
        GraphicsDevice.Shutdown();
        Input.Input.Source = null;
        AppWindow.Close();
    }
}
