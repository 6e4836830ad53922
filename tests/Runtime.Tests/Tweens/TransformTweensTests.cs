/*
 * Runs transform tweens through a real GameLoop rather than by updating a manager directly. Each
 * test starts tweens on a SceneObject's transform, advances the loop with RunFrames, and checks
 * the transform or the tween's state. The manual clock makes timing exact, and the loop must exist
 * before the tweens are started.
 */
using System.Numerics;
using Runtime.Core;
using Runtime.Timing;
using Runtime.Tweens;

namespace Runtime.Tests.Tweens;

// GameLoop.Current is process-wide, so tests that make a loop run one at a time.
[Collection(GameLoopCollection.Name)]
public sealed class TransformTweensTests : IDisposable
{
    /// <summary>
    /// One frame is 0.1 s, so RunFrames(5) covers half of a one-second tween.
    /// </summary>
    private readonly GameLoop _loop = new(new ManualFrameClock(0.1));

    /// <summary>
    /// xUnit calls this after each test, which ends the loop before the next one is made.
    /// </summary>
    public void Dispose() => _loop.Dispose();

    [Fact]
    public void Transform_tweens_run_in_the_tween_phase_of_their_loop()
    {
        var card = new SceneObject("card");
        card.Transform.LocalMoveTo(new Vector3(0, 2, 0), 1).SetEase(Ease.Linear);
        card.Transform.ScaleTo(2f, 1).SetEase(Ease.Linear);
        _loop.RunFrames(5);
        // Half way, Y is 1 of 2, and the scale is 1.5 because it starts from 1.
        Assert.Equal(1f, card.Transform.LocalPosition.Y, 3);
        Assert.Equal(1.5f, card.Transform.LocalScale.X, 3);
        Assert.True(card.Transform.IsTweening());
    }

    [Fact]
    public void Tweens_die_with_their_owner_object_without_completing()
    {
        var card = new SceneObject("card");
        var completed = false;
        Tween tween = card.Transform.LocalMoveTo(new Vector3(5, 0, 0), 1).OnComplete(() => completed = true);
        _loop.RunFrames(3);
        // Destroyed at 0.3 s of 1 s; the later frames give the manager time to drop the tween.
        SceneObject.Destroy(card);
        _loop.RunFrames(2);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, TweenManager.For(_loop).Count);
    }

    [Fact]
    public void Kill_tweens_of_a_transform_with_complete_jumps_to_the_end()
    {
        var panel = new SceneObject("panel");
        panel.Transform.LocalMoveTo(new Vector3(0, 10, 0), 1);
        _loop.RunFrames(2);
        Assert.Equal(1, panel.Transform.KillTweens(complete: true));
        Assert.Equal(10f, panel.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Local_rotation_punch_and_shake_return_the_transform_to_rest()
    {
        var plate = new SceneObject("plate");
        plate.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        plate.Transform.PunchRotation(new Vector3(0, 0, 5), 0.15f, 20, 1);
        plate.Transform.ShakePosition(0.3f, new Vector3(1, 1, 0), 10, 90, seed: 4);
        _loop.RunFrames(2);
        Assert.NotEqual(Vector3.Zero, plate.Transform.LocalPosition);
        // Seven frames make 0.7 s, past both the 0.15 s punch and the 0.3 s shake. Rotation
        // returns to the 10 degrees set beforehand, not to zero.
        _loop.RunFrames(5);
        Assert.Equal(Vector3.Zero, plate.Transform.LocalPosition);
        Assert.Equal(10f, plate.Transform.LocalEulerAngles.Z, 3);
    }
}
