/*
 * Drives per-character text animation by hand and checks its effect on drawn geometry. Each test
 * puts an animator on the shared _block, starts tweens or sets values, and advances them with
 * _manager.Update. It then reads the values back from the animator or compares Vertices with the
 * resting positions that _block.PrepareForDraw returns. xUnit builds a new instance of the class
 * for each test, so the manager and block start fresh.
 */
using System.Numerics;
using Runtime.RichText;
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

public class TextCharacterAnimatorTests
{
    private readonly TweenManager _manager = new();
    /// <summary>
    /// Characters 0 and 2 are the letters and character 1 is the space, so the tests address 0 and
    /// 2.
    /// </summary>
    private readonly RichTextBlock _block = new(new FixedGlyphMetrics(), new RichTextSettings { FontSize = 10 }) { Text = "a b" };

    [Fact]
    public void Offset_tween_moves_only_its_character_and_reads_back()
    {
        var animator = new TextCharacterAnimator(_block, _manager);
        animator.OffsetTo(2, new Vector3(0, 30, 0), 1).SetEase(Ease.Linear);
        // Half of a one-second linear run towards 30 gives 15.
        _manager.Update(0.5f);
        Assert.Equal(new Vector3(0, 15, 0), animator.GetOffset(2));
        TextInfo drawn = _block.PrepareForDraw();
        CharacterInfo b = drawn.Characters[2];
        Assert.Equal(b.BottomLeft + new Vector3(0, 15, 0), drawn.Vertices[b.VertexIndex]);
        CharacterInfo a = drawn.Characters[0];
        Assert.Equal(a.BottomLeft, drawn.Vertices[a.VertexIndex]);
    }

    [Fact]
    public void Rotation_and_scale_act_about_the_character_centre()
    {
        var animator = new TextCharacterAnimator(_block, _manager);
        animator.SetRotation(0, new Vector3(0, 0, 90));
        animator.SetScale(0, new Vector3(2));
        TextInfo drawn = _block.PrepareForDraw();
        Vector3 centre = drawn.RestCenter(0);
        int v = drawn.Characters[0].VertexIndex;
        Vector3 restCorner = drawn.RestVertices[v] - centre;     // bottom-left: (−2.5, −5)
        Vector3 drawnCorner = drawn.Vertices[v] - centre;
        Assert.Equal(restCorner.Length() * 2, drawnCorner.Length(), 3);
        // A quarter turn maps (x, y) to (−y, x) and the scale doubles it, so (−2.5, −5) lands on
        // (10, −5).
        Assert.Equal(-restCorner.Y * 2, drawnCorner.X, 3);      // a quarter turn counter-clockwise
        Assert.Equal(restCorner.X * 2, drawnCorner.Y, 3);
    }

    [Fact]
    public void Punch_of_a_character_ends_back_at_rest_and_spaces_are_skipped()
    {
        var animator = new TextCharacterAnimator(_block, _manager);
        Assert.Equal([0, 2], animator.VisibleCharacterIndices());
        animator.PunchOffset(0, new Vector3(0, 30, 0), 0.75f, 7, 0.85f);
        _manager.Update(0.2f);
        Assert.NotEqual(Vector3.Zero, animator.GetOffset(0));
        // Adds a full second to the 0.2 s already run, well past the 0.75 s punch.
        for (int i = 0; i < 20; i++) _manager.Update(0.05f);
        Assert.Equal(Vector3.Zero, animator.GetOffset(0));
    }

    [Fact]
    public void Refresh_follows_a_new_text_and_kill_tweens_stops_them()
    {
        var animator = new TextCharacterAnimator(_block, _manager);
        animator.ScaleTo(0, 1.5f, 1);
        _manager.Update(0.5f);
        Assert.Equal(1, animator.KillTweens());
        _block.Text = "longer";
        animator.Refresh();
        Assert.Equal(6, animator.CharacterCount);
        // The killed tween left the scale part-way to 1.5, so One here shows that Refresh resets
        // the characters' state.
        Assert.Equal(Vector3.One, animator.GetScale(0));
    }

    [Fact]
    public void A_new_animator_replaces_the_previous_one_on_its_text()
    {
        var first = new TextCharacterAnimator(_block, _manager);
        first.SetOffset(0, new Vector3(0, 5, 0));
        var second = new TextCharacterAnimator(_block, _manager);
        Assert.Single(_block.Modifiers);
        TextInfo drawn = _block.PrepareForDraw();
        // The first animator's offset of 5 must vanish along with its modifier; otherwise this
        // vertex would still sit above its rest position.
        Assert.Equal(drawn.RestVertices[0], drawn.Vertices[0]);
        second.SetOffset(0, new Vector3(0, 2, 0));
        Assert.Equal(drawn.RestVertices[0] + new Vector3(0, 2, 0), _block.PrepareForDraw().Vertices[0]);
    }
}
