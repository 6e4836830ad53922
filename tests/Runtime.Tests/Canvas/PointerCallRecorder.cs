using Runtime.Canvas;
using Runtime.Core;

namespace Runtime.Tests.Canvas;

/// <summary>A pointer handler that writes down the calls it hears, in order.</summary>
internal sealed class PointerCallRecorder : Component, ICanvasPointerHandler
{
    public List<string> Calls { get; } = [];
    public void OnPointerEnter() => Calls.Add("enter");
    public void OnPointerExit() => Calls.Add("exit");
    public void OnPointerDown() => Calls.Add("down");
    public void OnPointerUp() => Calls.Add("up");
    public void OnPointerClick() => Calls.Add("click");
}
