using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.RichText;

namespace Runtime.Tests.Canvas;

public class CanvasDrawAllocationTests : LoopTest
{
    // Labels, rich text and nine-sliced plates are drawn every frame; once their texts are laid out, a frame of them
    // makes no garbage, or the collector would run every few seconds on a still table.
    [Fact]
    public void Drawing_an_unchanged_canvas_allocates_nothing()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<global::Runtime.Canvas.Canvas>();
        for (int i = 0; i < 4; i++)
        {
            var panel = new SceneObject($"Panel {i}", root);
            panel.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200, 80));
            panel.AddComponent<UIImage>(img => img.Border = new Vector4(8, 8, 8, 8));
            var text = new SceneObject("Text", panel);
            text.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(120, 40));
            text.AddComponent<UILabel>(l =>
            {
                l.Text = "A long caption that wraps over two lines\nand a second paragraph";
                l.WordWrap = true;
            });
            var rich = new SceneObject("Rich", panel);
            rich.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(180, 40));
            rich.AddComponent<RichTextLabel>(l => l.Text = "<b>Chips</b> 30 x <color=#ffcc00>2.5</color>");
        }
        Loop.RunFrame();
        CanvasRenderer.DrawAll();
        CanvasRenderer.DrawAll();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++) CanvasRenderer.DrawAll();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
