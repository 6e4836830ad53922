/*
 * Checks how the alpha of CanvasGroups reaches the colours that graphics draw with. One theory
 * nests two groups above an image, and the other puts one group above a label with a shadow. No
 * loop frame is run: the alpha is read straight after the objects are built.
 */
using Runtime.Canvas;
using Runtime.Core;

namespace Runtime.Tests.Canvas;

public class CanvasGroupAlphaTests : LoopTest
{
    /// <summary>
    /// Nested alphas multiply, 0.5 * 0.4 = 0.2. A disabled outer group counts as 1, which leaves
    /// 0.4, and a negative alpha is held at 0.
    /// </summary>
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
        // The image's own alpha is a further factor: 0.8 * 0.2 = 0.16 in the third case.
        Assert.Equal(0.8f * expected, graphic.DrawColor.A, 5);
    }

    /// <summary>
    /// The shadow's 0.55 is scaled by both group and text alpha, so halving either one gives 0.275.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.275f)]
    [InlineData(1f, 0.5f, 0.275f)]
    [InlineData(1f, 1f, 0.55f)]
    public void A_labels_shadow_fades_with_its_group_and_its_colour(float groupAlpha, float textAlpha, float expected)
    {
        var group = new SceneObject("Plate");
        group.AddComponent<CanvasGroup>(g => g.Alpha = groupAlpha);
        var text = new SceneObject("Text", group);
        text.AddComponent<RectTransform>();
        var label = text.AddComponent<UILabel>(l =>
        {
            l.Color = new global::Runtime.Rendering.Color(1f, 1f, 1f, textAlpha);
            l.ShadowColor = new global::Runtime.Rendering.Color(0f, 0f, 0f, 0.55f);
        });

        Assert.Equal(expected, label.DrawShadowColor.A, 5);
    }
}
