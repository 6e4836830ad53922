using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Text;

namespace Runtime.Platform;

/// <summary>
/// Joins the window, input and drawing to a <see cref="GameLoop"/>: opens the window (unless headless), reads
/// the devices and routes canvas pointer events in the Input phase, keeps the window's pacing on the loop's target
/// frame rate, asks the loop to quit when the window is closed, and draws the frame in the Draw phase. Dispose detaches and closes the window. Main thread only.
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
        // The fonts' glyphs need no window: they rasterise while it opens (a headless run makes measuring fonts).
        var fonts = options.Headless ? null : FontLibrary.StartStandardFonts();
        try
        {
            AppWindow.Open(options);
        }
        catch
        {
            fonts?.Abandon();
            throw;
        }
        // The window paces to the loop's target frame rate; an unpaced window (0, benchmarks) stays unpaced.
        if (options.TargetFps > 0) loop.TimeState.TargetFrameRate = options.TargetFps;
        Input.Input.Reset();
        Input.Input.Source = options.Headless ? options.HeadlessInput : new Input.RaylibInputSource();
        if (fonts is null) FontLibrary.LoadStandardFonts();
        else FontLibrary.LoadStandardFonts(fonts);
        Renderer.DrawCanvases = Canvas.CanvasRenderer.DrawAll;
        Renderer.DrawCanvasesAboveDocuments = Canvas.CanvasRenderer.DrawAboveDocuments;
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
        var targetFps = _loop.TimeState.TargetFrameRate;
        if (AppWindow.IsOpen && Options.TargetFps > 0 && AppWindow.TargetFps != targetFps) AppWindow.SetTargetFps(targetFps);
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
        Renderer.DrawCanvasesAboveDocuments = null;
        Renderer.DrawWorldCanvases = null;
        FontLibrary.UnloadAll();
        GraphicsDevice.Shutdown();
        Renderer.Shutdown();
        SmoothShapes.Shutdown();
        Input.Input.Source = null;
        AppWindow.Close();
    }
}
