/*
 * Runs RichTextLabel with the game loop, once under a canvas, where the RectTransform gives the
 * layout box, and once in world space with a character animator. ForceLayout returns the layout at
 * once and PrepareForDraw returns the vertices with the animation applied, so the results can be
 * read without drawing.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Tweens;

namespace Runtime.Tests.RichText;

public sealed class RichTextLabelTests : LoopTest
{
    [Fact]
    public void Label_under_a_canvas_lays_out_in_its_rectangle_at_the_canvas_scale()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Runtime.Canvas.Canvas>();
        var obj = new SceneObject("label", canvas);
        obj.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(200, 50));
        var label = obj.AddComponent<RichTextLabel>();
        label.Settings = new RichTextSettings { FontSize = 20, HorizontalAlignment = HorizontalAlignment.Right };
        label.Text = "Hi <b>" + Runtime.RichText.RichText.Escape("<i>Bob") + "</b>";
        TextInfo info = label.ForceLayout();
        Assert.Equal("Hi <i>Bob", info.ParsedText);
        // Index 3 is the first character after "Hi ": the opening bracket of the escaped name.
        Assert.Equal(FontStyles.Bold, info.Characters[3].Style);
        Assert.Equal(200f, info.Lines[0].AlignmentOffset + info.Lines[0].Width, 2);
        // Both sides subtract the baseline, so this says that the line's ascender is at 50, the
        // top of the rectangle.
        Assert.Equal(50f - info.Lines[0].Baseline, info.Lines[0].Ascender - info.Lines[0].Baseline, 2);
    }

    [Fact]
    public void World_label_with_an_animator_runs_headless_without_drawing()
    {
        var obj = new SceneObject("world text");
        var label = obj.AddComponent<RichTextLabel>();
        label.WorldSpace = true;
        label.Text = "wave";
        var animator = new TextCharacterAnimator(label.Block, TweenManager.For(Loop));
        animator.OffsetTo(0, new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        Loop.RunFrames(3);
        // Three frames of 0.1 s are 0.3 of 0.5 s, so the linear tween is at 0.6 × 10 = 6.
        Assert.Equal(6f, animator.GetOffset(0).Y, 3);
        Assert.Equal(4, label.TextInfo.CharacterCount);
        TextInfo drawn = label.Block.PrepareForDraw();
        Assert.Equal(drawn.RestVertices[0] + new Vector3(0, 6, 0), drawn.Vertices[0]);
    }
}
