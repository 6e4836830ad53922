using Runtime.Canvas;
using Runtime.Core;

namespace Runtime.Tests.Canvas;

public class CanvasGroupAlphaTests : LoopTest
{
    [Theory]
    [InlineData(1f, 1f, true, 1f)]
    [InlineData(0.5f, 1f, true, 0.5f)]
    [InlineData(0.5f, 0.4f, true, 0.2f)]
    [InlineData(0.5f, 0.4f, false, 0.4f)]
    [InlineData(-2f, 1f, true, 0f)]
    public void Nested_enabled_groups_multiply_into_a_graphics_alpha(float outer, float inner, bool outerEnabled, float expected)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = outer;
            g.Enabled = outerEnabled;
        });
        var panel = new SceneObject("Panel", canvas);
        panel.AddComponent<CanvasGroup>(g => g.Alpha = inner);
        var image = new SceneObject("Image", panel);
        image.AddComponent<RectTransform>();
        var graphic = image.AddComponent<UIImage>(i => i.Color = new global::Runtime.Rendering.Color(1f, 1f, 1f, 0.8f));

        Assert.Equal(expected, CanvasGroup.AlphaOf(image), 5);
        Assert.Equal(0.8f * expected, graphic.DrawColor.A, 5);
    }

    [Theory]
    [InlineData(1f, 0.55f)]
    [InlineData(0.5f, 0.275f)]
    // A plate faded out entirely leaves no shadow of its text behind.
    [InlineData(0f, 0f)]
    public void A_labels_shadow_fades_with_its_group_like_the_text(float groupAlpha, float shadowAlpha)
    {
        var plate = new SceneObject("Plate");
        plate.AddComponent<CanvasGroup>(g => g.Alpha = groupAlpha);
        var text = new SceneObject("Text", plate);
        text.AddComponent<RectTransform>();
        var label = text.AddComponent<UILabel>(l =>
        {
            l.Text = "x1";
            l.ShadowColor = new global::Runtime.Rendering.Color(0f, 0f, 0f, 0.55f);
        });

        Assert.Equal(shadowAlpha, label.ShadowDrawColor.A, 5);
        Assert.Equal(groupAlpha, label.DrawColor.A, 5);
    }
}
