/*
 * Tests the motion of a playing card's visuals: hover scale, flip, selection lift and idle
 * movement, and also the burst of BreakFreeFX. Cards come from the base class, whose loop is
 * stepped by frames between an action and its check. Where no frame is run in between, the test
 * demands that the effect happen within the call itself.
 */
using System.Numerics;
using Client.CardTable.Motion;
using Runtime.Core;
using Runtime.Tweens;

namespace Client.Tests.CardTable.Motion;

public sealed class CardAnimationVisualsTests : CardTableLoopTest
{
    public CardAnimationVisualsTests() : base(0.05)
    {
    }

    [Fact]
    public void Hovering_one_playing_card_completes_the_scale_tween_of_another_at_once()
    {
        var a = Playing("a");
        var b = Playing("b");
        Loop.RunFrame();
        a.AnimationVisuals!.PointerEnter();
        Loop.RunFrame();
        // Confirms that the first card's scale is still on its way; without this the final check
        // could pass for a tween that had ended by itself.
        Assert.NotEqual(a.AnimationVisuals.scaleOnHover, a.AnimationVisuals.meshTransform!.LocalScale.X);

        b.AnimationVisuals!.PointerEnter();

        // No frame has run since the second card was entered, so PointerEnter itself must have
        // brought the first card to its full hover scale.
        Assert.Equal(a.AnimationVisuals.scaleOnHover, a.AnimationVisuals.meshTransform.LocalScale.X, 4);
    }

    [Fact]
    public void Flipping_twice_turns_the_card_to_its_back_and_to_its_face_again()
    {
        var motion = Playing("a").AnimationVisuals!;
        Loop.RunFrame();
        motion.Flip();
        Assert.True(motion.IsFliped);
        Assert.False(motion.IsIdle);
        Loop.RunFrames(15);
        Assert.True(motion.IsIdle);
        Assert.Equal(180f, motion.moveParent!.LocalEulerAngles.Y, 1);

        // The card already shows its back, so this call must start no motion, and the following
        // Flip turns it to its face.
        motion.FlipToBack();
        Assert.True(motion.IsIdle);
        motion.Flip();
        Loop.RunFrames(15);
        Assert.False(motion.IsFliped);
        // A full turn may read as just under 360 degrees; wrapping makes 359.99 about -0.01, which
        // compares as zero.
        var yaw = EulerAngles.WrapDegrees(motion.moveParent.LocalEulerAngles.Y);
        Assert.Equal(0f, yaw, 1);
    }

    [Fact]
    public void Deselecting_drops_the_mesh_at_once_and_selecting_lifts_it()
    {
        var card = Playing("a");
        Loop.RunFrame();
        card.Select();
        Assert.Equal(card.AnimationVisuals!.selectionOffsetUp, card.AnimationVisuals.meshTransform!.LocalPosition.Y);
        card.Deselect();
        Assert.Equal(0f, card.AnimationVisuals.meshTransform.LocalPosition.Y);
    }

    [Fact]
    public void With_no_frame_time_the_idle_tilt_and_drift_stay_where_they_are()
    {
        var motion = Playing("a").AnimationVisuals!;
        Loop.RunFrames(4);
        var tilt = motion.tiltParent!.LocalRotation;
        var drift = motion.moveParent!.LocalPosition;
        // Frames go on running but no time passes, so motion that advanced per frame instead of
        // per second would show up here.
        Clock.FrameSeconds = 0;
        Loop.RunFrames(4);
        Assert.Equal(tilt, motion.tiltParent.LocalRotation);
        Assert.Equal(drift, motion.moveParent.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_break_free_burst_lasts_its_four_steps(bool scaleAnimations)
    {
        var obj = new SceneObject("chained");
        var mesh = new SceneObject("mesh", obj);
        var fx = obj.AddComponent<BreakFreeFX>(f =>
        {
            f.meshTransform = mesh.Transform;
            f.scaleAnimations = scaleAnimations;
        });
        var burst = fx.BuildBurst();
        // The duration is read from the built burst without running a frame; leaving out the scale
        // animations shortens it from 0.76 to 0.2.
        Assert.Equal(scaleAnimations ? 0.76f : 0.2f, burst.Duration, 3);
        fx.StopBreakFree();
        // The mesh must be back at unit scale after a stop, whether or not the burst scales it.
        Assert.Equal(Vector3.One, mesh.Transform.LocalScale);
    }
}
