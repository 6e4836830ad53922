using System.Numerics;
using Runtime.Core;

namespace Runtime.Tweens;

/// <summary>
/// Tweens of a <see cref="Transform"/>, made on the tween manager of the transform's game loop. Each has the
/// transform as target and its scene object as owner, so it dies (without completing) when the object is
/// destroyed. Punches and shakes work on local values and end exactly where they started.
/// </summary>
public static class TransformTweens
{
    private static TweenManager ManagerOf(Transform t) => TweenManager.For(GameLoop.ForObject(t.SceneObject));

    private static T Own<T>(T tween, Transform t) where T : Tween => tween.SetTarget(t).SetOwner(t.SceneObject);

    /// <summary>World position to <paramref name="target"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 target, float duration)
        => Own(ManagerOf(t).To(() => t.Position, v => t.Position = v, target, duration), t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 target, float duration)
        => Own(ManagerOf(t).To(() => t.LocalPosition, v => t.LocalPosition = v, target, duration), t);

    public static Tweener<float> MoveXTo(this Transform t, float x, float duration)
        => Own(ManagerOf(t).To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration), t);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration)
        => Own(ManagerOf(t).To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration), t);

    public static Tweener<float> MoveZTo(this Transform t, float z, float duration)
        => Own(ManagerOf(t).To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration), t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration)
        => Own(ManagerOf(t).To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration), t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration)
        => Own(ManagerOf(t).To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration), t);

    public static Tweener<float> LocalMoveZTo(this Transform t, float z, float duration)
        => Own(ManagerOf(t).To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration), t);

    /// <summary>World rotation to Euler angles (degrees); <see cref="RotateMode.Fast"/> takes the shorter way.</summary>
    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => Own(ManagerOf(t).RotateEuler(() => t.Rotation, v => t.Rotation = v, eulerDegrees, duration, mode), t);

    /// <summary>Local rotation to Euler angles (degrees); <see cref="RotateMode.Fast"/> takes the shorter way.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
        => Own(ManagerOf(t).RotateEuler(() => t.LocalRotation, v => t.LocalRotation = v, eulerDegrees, duration, mode), t);

    /// <summary>Local rotation to <paramref name="rotation"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform t, Quaternion rotation, float duration)
        => Own(ManagerOf(t).To(() => t.LocalRotation, v => t.LocalRotation = v, rotation, duration), t);

    /// <summary>Local scale to <paramref name="scale"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration)
        => Own(ManagerOf(t).To(() => t.LocalScale, v => t.LocalScale = v, scale, duration), t);

    /// <summary>Local scale to <paramref name="scale"/> on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    public static Tweener<float> ScaleXTo(this Transform t, float x, float duration)
        => Own(ManagerOf(t).To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, x, duration), t);

    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration)
        => Own(ManagerOf(t).To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, y, duration), t);

    /// <summary>Punch of the local position (see <see cref="TweenManager.Punch"/>).</summary>
    public static VibrationTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
        => Own(ManagerOf(t).Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, snapping), t);

    /// <summary>Punch of the local rotation by Euler degrees.</summary>
    public static VibrationTween PunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
        => Own(ManagerOf(t).PunchRotation(() => t.LocalRotation, v => t.LocalRotation = v, punchDegrees, duration, vibrato, elasticity), t);

    /// <summary>Punch of the local scale.</summary>
    public static VibrationTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Own(ManagerOf(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Shake of the local position by up to <paramref name="strength"/> per axis.</summary>
    public static VibrationTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
        => Own(ManagerOf(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, randomness, fadeOut, snapping, randomnessMode, seed), t);

    public static VibrationTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
        => t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut, randomnessMode, seed);

    /// <summary>Shake of the local rotation by up to <paramref name="strengthDegrees"/> per axis.</summary>
    public static VibrationTween ShakeRotation(this Transform t, float duration, Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
        => Own(ManagerOf(t).ShakeRotation(() => t.LocalRotation, v => t.LocalRotation = v, strengthDegrees, duration, vibrato, randomness, fadeOut, randomnessMode, seed), t);

    public static VibrationTween ShakeRotation(this Transform t, float duration, float strengthDegrees = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
        => t.ShakeRotation(duration, new Vector3(strengthDegrees), vibrato, randomness, fadeOut, randomnessMode, seed);

    /// <summary>Shake of the local scale by up to <paramref name="strength"/> per axis.</summary>
    public static VibrationTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
        => Own(ManagerOf(t).Shake(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, randomness, fadeOut, false, randomnessMode, seed), t);

    /// <summary>Kills the tweens whose target is this transform; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => ManagerOf(t).KillByTarget(t, complete);

    /// <summary>Completes the tweens whose target is this transform.</summary>
    public static int CompleteTweens(this Transform t) => ManagerOf(t).Complete(t);

    /// <summary>True while a live tween targets this transform.</summary>
    public static bool IsTweening(this Transform t) => ManagerOf(t).IsTweening(t);
}
