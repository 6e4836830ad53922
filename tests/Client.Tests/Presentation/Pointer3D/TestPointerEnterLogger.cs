using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Tests.Presentation.Pointer3D;

/// <summary>Test helper: logs "log" whenever the pointer enters its canvas element.</summary>
public sealed class TestPointerEnterLogger : Component, ICanvasPointerHandler
{
    public void OnPointerEnter() => Log.Info("log");
    public void OnPointerExit() { }
    public void OnPointerDown() { }
    public void OnPointerUp() { }
    public void OnPointerClick() { }
}
