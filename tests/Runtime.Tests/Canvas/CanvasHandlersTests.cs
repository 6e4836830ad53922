/*
 * Checks that a button and a second pointer handler on the same object both hear the same press.
 * Input is driven by hand: each step sets the scripted source, polls it, and lets the canvas event
 * system process the result. Input, event system and window size are static, so the finally block
 * puts them back for the tests that follow.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Platform;

namespace Runtime.Tests.Canvas;

public class CanvasHandlersTests : LoopTest
{
    [Fact]
    public void Every_handler_on_the_hit_object_hears_the_pointer()
    {
        var source = new ScriptedInputSource();
        AppWindow.SetSize(400, 800);
        Runtime.Input.Input.Reset();
        Runtime.Input.Input.Source = source;
        CanvasEventSystem.Reset();
        try
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Runtime.Canvas.Canvas>();
            var obj = new SceneObject("Button", canvas);
            obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(100, 40));
            obj.AddComponent<UIImage>();
            var button = obj.AddComponent<UIButton>();
            var listener = obj.AddComponent<PointerCallRecorder>();
            var clicks = 0;
            button.OnClick += () => clicks++;
            // Hover, press, release, then leave. The button is centred in the 400-wide window and
            // spans x 150 to 250, so 200 is over it and 0 is not.
            foreach (var (x, down) in new[] { (200f, false), (200f, true), (200f, false), (0f, false) })
            {
                source.PointerPosition = new Vector2(x, 400);
                source.SetButton(PointerButton.Left, down);
                Runtime.Input.Input.Poll();
                CanvasEventSystem.Process();
            }
            Assert.Equal(1, clicks);
            // The third step yields both up and click, in that order.
            Assert.Equal(["enter", "down", "up", "click", "exit"], listener.Calls);
        }
        finally
        {
            Runtime.Input.Input.Source = null;
            Runtime.Input.Input.Reset();
            CanvasEventSystem.Reset();
            AppWindow.SetSize(405, 720);
        }
    }
}
