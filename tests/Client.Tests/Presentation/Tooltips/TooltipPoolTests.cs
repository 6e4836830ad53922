/*
 * Shows tooltips through a real TooltipPool and checks where they stand, which way they face and
 * which lease owns a view. ShowTooltip returns a lease whose view is already placed; following an
 * anchor and finishing a hide are checked after frames have run on the base class's loop. Views
 * are reused, so IsCurrent, and not the View reference, tells whether a lease still owns what is
 * shown. The final tests cover how names are shortened, spaced and shown.
 */
using System.Numerics;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.Presentation.Tooltips;

public sealed class TooltipPoolTests : TextLoopTest
{
    private TooltipPool Pool() => TooltipFixtures.Pool(Localization);

    private static Transform Anchor(float x, float y = 0f)
    {
        var anchor = new SceneObject("anchor");
        anchor.Transform.Position = new Vector3(x, y, 0f);
        return anchor.Transform;
    }

    private static TooltipInfo Info(bool reverse = false) => TooltipFixtures.Info(reverse);

    /// <summary>
    /// The limits are relative to the view's X and include their ends. With the view at 2 the range
    /// -1 to 1 becomes 1 to 3, so an anchor at 3.3 is held at 3 and the remaining 0.3 goes to the
    /// tip.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(1.3f, 0f, 1f, 0.3f)]
    [InlineData(-1.3f, 0f, -1f, -0.3f)]
    [InlineData(3.3f, 2f, 3f, 0.3f)]
    public void Anchors_beyond_the_limits_are_held_and_move_the_tip(float x, float viewX, float placedX, float tip)
    {
        var (heldX, heldTip) = TooltipPool.ClampToLimits(x, new Vector2(-1f, 1f), viewX);
        Assert.Equal(placedX, heldX, 4);
        Assert.Equal(tip, heldTip, 4);
    }

    /// <summary>
    /// The anchor at 1.5 lies past the maximum of 1.2, so the body stops there and the tip takes
    /// the other 0.3. A reversed tooltip needs the opposite sign for its tip to point at the same
    /// anchor.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f)]
    [InlineData(true, -0.3f)]
    public void The_tip_points_at_an_anchor_past_the_maximum_and_flips_when_reversed(bool reverse, float expectedTip)
    {
        var pool = Pool();
        var lease = pool.ShowTooltip(Anchor(1.5f), Info(reverse), null, Vector3.Zero);
        Assert.Equal(1.2f, lease.View.Transform.Position.X, 4);
        Assert.Equal(expectedTip, lease.View.UvulaPositionX, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 9f, true)]
    [InlineData(0f, 0f, 9f, false)]
    [InlineData(1.4f, 1.15f, 8.3f, true)]
    [InlineData(6.2f, 0.9f, 0f, false)]
    public void A_facing_tooltip_faces_the_camera_of_its_view_or_else_the_main_camera(float x, float y, float z, bool viewCamera)
    {
        var pool = Pool();
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(x, y, z);
        camera.Transform.LookAt(Vector3.Zero);
        // With a null view, the main camera tag is the only way to find the camera.
        var view = viewCamera ? new SceneObject("view").AddComponent<BlockSessionContext>(c => c.Camera = camera) : null;
        var anchor = Anchor(0.4f, -0.6f);

        var lease = pool.ShowTooltip(anchor, Info(), view, Vector3.Zero, faceCamera: true);
        Loop.RunFrames(3);

        // The tooltip's front is its local +Z axis. A dot product above 0.95 allows about 18
        // degrees between that axis and the direction to the camera.
        var facing = Vector3.Transform(Vector3.UnitZ, lease.View.Transform.Rotation);
        var towardsCamera = Vector3.Normalize(camera.Transform.Position - lease.View.Transform.Position);
        Assert.True(Vector3.Dot(facing, towardsCamera) > 0.95f, $"the tooltip does not face the camera: {lease.View.Transform.EulerAngles}");
    }

    /// <summary>
    /// The pool serves three tooltips at a time and keeps its list in order of showing, the newest
    /// last. The fourth call therefore takes the first view and moves it to the end, which ends the
    /// first lease while the second and third stay current.
    /// </summary>
    [Fact]
    public void A_fourth_tooltip_takes_over_the_one_shown_longest_ago()
    {
        var pool = Pool();
        var first = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
        var second = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
        var third = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
        var fourth = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
        Assert.Same(first.View, fourth.View);
        Assert.Same(fourth.View, pool.pool[^1]);
        Assert.All(pool.pool, v => Assert.True(v.SceneObject.ActiveSelf));
        Assert.False(first.IsCurrent);
        Assert.True(second.IsCurrent && third.IsCurrent && fourth.IsCurrent);
    }

    [Fact]
    public void Hiding_a_taken_over_lease_leaves_the_new_tooltip_open()
    {
        var pool = Pool();
        var hidden = new List<TooltipCategory>();
        // The event is static, so the handler must be removed in the finally block or it would go
        // on receiving events from later tests.
        TooltipPool.OnTooltipHidden += hidden.Add;
        try
        {
            var a = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
            var b = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
            var c = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
            var d = pool.ShowTooltip(Anchor(0), Info(), null, Vector3.Zero);
            // Lease a and lease d share one view, but a is no longer current, so this call must do
            // nothing. Five frames, half a second on the manual clock, give a mistaken hide time
            // to show.
            pool.HideTooltip(a);
            Loop.RunFrames(5);
            Assert.True(d.View.SceneObject.ActiveSelf);
            Assert.Empty(hidden);

            // Hiding the current lease deactivates the view, clears its target and raises the
            // event once, with the category that was shown.
            pool.HideTooltip(d);
            Loop.RunFrames(5);
            Assert.False(d.View.SceneObject.ActiveSelf);
            Assert.Null(d.View.Target);
            Assert.Equal([TooltipCategory.PlayingCard], hidden);
            Assert.True(b.IsCurrent && c.IsCurrent);
        }
        finally
        {
            TooltipPool.OnTooltipHidden -= hidden.Add;
        }
    }

    [Fact]
    public void An_open_tooltip_follows_its_anchor()
    {
        var pool = Pool();
        var anchor = Anchor(0.2f);
        // The offset is added to the anchor's position on each update: an anchor at height 1 with
        // an offset of 0.5 puts the view at 1.5.
        var lease = pool.ShowTooltip(anchor, Info(), null, new Vector3(0, 0.5f, 0));
        anchor.Position = new Vector3(0.4f, 1f, 0f);
        Loop.RunFrames(1);
        Assert.Equal(new Vector3(0.4f, 1.5f, 0f), lease.View.Transform.Position);
    }

    /// <summary>
    /// Fourteen characters still fit. A name of fifteen keeps its first six and last five around
    /// three dots, which makes fourteen again.
    /// </summary>
    [Theory]
    [InlineData("PlayerNameOk14", "PlayerNameOk14")]
    [InlineData("PlayerName15chr", "Player...15chr")]
    public void Block_names_longer_than_14_characters_are_shortened(string name, string shown)
        => Assert.Equal(shown, TooltipVisuals.ShortenBlockName(name));

    /// <summary>
    /// A space goes in only where a capital follows directly on another letter, so text already
    /// spaced does not get a second one, and blank text is returned as it is.
    /// </summary>
    [Theory]
    [InlineData("HighCard", "High Card")]
    [InlineData("A B", "A B")]
    [InlineData("  ", "  ")]
    public void Camel_case_gets_spaces(string text, string spaced) => Assert.Equal(spaced, TooltipVisuals.AddSpacesToCamelCase(text));

    [Fact]
    public void A_player_name_in_a_block_tooltip_is_shown_as_typed_not_as_markup()
    {
        var pool = Pool();
        var lease = pool.ShowTooltip(Anchor(0), new TooltipInfo { TooltipCategory = TooltipCategory.Block, CardName = "<b>Eve", Description = "d" }, null, Vector3.Zero);
        // ParsedText is what remains after markup is parsed; had the name been read as markup, its
        // "<b>" would be missing here.
        Assert.Equal("<b>Eve", lease.View._blockName!.TextInfo.ParsedText);
    }
}
