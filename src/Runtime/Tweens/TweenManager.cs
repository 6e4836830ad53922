using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Core;

namespace Runtime.Tweens;

/// <summary>
/// Owns the running root tweens and advances them. The game uses <see cref="Default"/>, updated once per frame
/// in the tween phase of the frame loop; tests make their own and call <see cref="Update"/> with explicit times.
/// Not thread-safe: create, change and update tweens on the main thread only.
/// </summary>
/// <remarks>
/// A tween made during an update (for example in a completion callback) starts advancing on the next update.
/// Killed tweens are dropped from the list at the end of the update that sees them. A tween whose setter or
/// callback throws is logged and killed; the others go on.
/// </remarks>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private bool _updating;

    private static readonly ConditionalWeakTable<GameLoop, TweenManager> PerLoop = new();
    private static readonly TweenManager Unbound = new();

    /// <summary>
    /// The manager of the current game loop (<see cref="GameLoop.CurrentOrNull"/>), or, with no loop, one that only
    /// advances when someone calls its <see cref="Update"/>.
    /// </summary>
    public static TweenManager Default => GameLoop.CurrentOrNull is { } loop ? For(loop) : Unbound;

    /// <summary>The manager of <paramref name="loop"/>, made and hooked into its tween phase on first use.</summary>
    public static TweenManager For(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        return PerLoop.GetValue(loop, static l =>
        {
            var manager = new TweenManager();
            Timing.TimeState time = l.TimeState;
            l.AddPhaseHandler(FramePhase.Tweens, () => manager.Update((float)time.DeltaTime, (float)time.UnscaledDeltaTime));
            return manager;
        });
    }

    /// <summary>The random source of shakes without their own seed. Replace it for reproducible shakes.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Root tweens alive (playing, paused or complete without auto-kill).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>
    /// Advances every playing root tween: by <paramref name="deltaTime"/> (scaled game time), or by
    /// <paramref name="unscaledDeltaTime"/> for tweens set to unscaled time; each times its own time scale.
    /// </summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) throw new InvalidOperationException("[TweenManager] Update called from inside a tween callback");
        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = _tweens[i];
                if (!t.IsActive || t.Parent != null) continue;
                float dt = (t.UseUnscaledTime ? unscaledDeltaTime : deltaTime) * t.TimeScale;
                try
                {
                    t.Tick(dt);
                }
                catch (Exception e)
                {
                    // One broken tween (a setter on a disposed object, a throwing callback) must not stop the
                    // others; it is killed so it does not fail again every frame.
                    Logging.Log.Exception($"[TweenManager] A tween (id {t.Id ?? "none"}, target {t.Target?.ToString() ?? "none"}) failed and was killed:", e);
                    t.MarkKilled();
                }
            }
        }
        finally
        {
            _updating = false;
            _tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
        }
    }

    /// <summary>Advances with the same time for scaled and unscaled tweens (tests, benchmarks).</summary>
    public void Update(float deltaTime) => Update(deltaTime, deltaTime);

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween)
    {
        // The list entry is dropped at the next compaction; a nested tween is never ticked as a root.
        if (!_updating) _tweens.Remove(tween);
    }

    /// <summary>A tween of a float from its current value (read at start) to <paramref name="endValue"/>.</summary>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Add(new Tweener<float>(getter, setter, endValue, duration));

    /// <summary>
    /// A tween of any value type with registered operations (<see cref="TweenValueOps"/>): float, double, int,
    /// Vector2/3/4, Quaternion, raylib Color. A material property is a getter/setter pair over the material.
    /// </summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration)
        => Add(new Tweener<T>(getter, setter, endValue, duration));

    /// <summary>A tween with its own interpolation, for types without registered operations.</summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        => Add(new Tweener<T>(getter, setter, endValue, duration, lerp));

    /// <summary>A tween of a virtual value from <paramref name="from"/> to <paramref name="to"/>, reported through <paramref name="onValue"/>.</summary>
    public Tweener<float> Virtual(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return Add(new Tweener<float>(() => current, v => { current = v; onValue(v); }, to, duration));
    }

    /// <summary>A tween that does nothing for <paramref name="delay"/> seconds and then calls <paramref name="callback"/>.</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        float dummy = 0;
        Tweener<float> t = Add(new Tweener<float>(() => dummy, v => dummy = v, 0, 0));
        t.Delay = Math.Max(0, delay);
        t.CompleteCallback = callback;
        t.EaseType = Ease.Linear;
        return t;
    }

    /// <summary>An empty sequence, playing once it has items and the next update comes.</summary>
    public Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// A punch of a <see cref="Vector3"/> value: it swings away by <paramref name="punch"/> and back past its
    /// start with <paramref name="elasticity"/> (0 to 1), <paramref name="vibrato"/> swings per second, ending
    /// exactly at the value it had at start. With <paramref name="snapping"/> values are rounded to whole units.
    /// </summary>
    public VibrationTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        Vector3 start = default;
        Vector3[] points = VibrationTween.PunchPoints(punch, duration, vibrato, elasticity);
        return Add(new VibrationTween(points, duration, smoothSwings: true,
            () => start = getter(),
            offset => setter(Snap(start + offset, snapping))));
    }

    /// <summary>
    /// A shake of a <see cref="Vector3"/> value by up to <paramref name="strength"/> per axis,
    /// <paramref name="vibrato"/> swings per second, ending exactly at its start value. A
    /// <paramref name="seed"/> makes the shake reproducible; without one <see cref="Random"/> is used.
    /// </summary>
    public VibrationTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
    {
        Vector3 start = default;
        Random random = seed.HasValue ? new Random(seed.Value) : Random;
        Vector3[] points = VibrationTween.ShakePoints(strength, duration, vibrato, randomness, fadeOut, randomnessMode, random);
        return Add(new VibrationTween(points, duration, smoothSwings: false,
            () => start = getter(),
            offset => setter(Snap(start + offset, snapping))));
    }

    /// <summary>
    /// A rotation punch: Euler angles in degrees <paramref name="punch"/> swing on top of the rotation at start
    /// (applied in the rotation's local frame), ending exactly at the start rotation.
    /// </summary>
    public VibrationTween PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        Quaternion start = Quaternion.Identity;
        Vector3[] points = VibrationTween.PunchPoints(punch, duration, vibrato, elasticity);
        return Add(new VibrationTween(points, duration, smoothSwings: true,
            () => start = getter(),
            offset => setter(Quaternion.Normalize(start * EulerAngles.ToQuaternion(offset)))));
    }

    /// <summary>A rotation shake by up to <paramref name="strength"/> degrees per axis, ending at the start rotation.</summary>
    public VibrationTween ShakeRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 strength, float duration,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        ShakeRandomnessMode randomnessMode = ShakeRandomnessMode.Full, int? seed = null)
    {
        Quaternion start = Quaternion.Identity;
        Random random = seed.HasValue ? new Random(seed.Value) : Random;
        Vector3[] points = VibrationTween.ShakePoints(strength, duration, vibrato, randomness, fadeOut, randomnessMode, random);
        return Add(new VibrationTween(points, duration, smoothSwings: false,
            () => start = getter(),
            offset => setter(Quaternion.Normalize(start * EulerAngles.ToQuaternion(offset)))));
    }

    /// <summary>
    /// A tween of Euler angles (degrees, read from the rotation at start) to <paramref name="endEuler"/>, written
    /// as a rotation; <see cref="RotateMode.Fast"/> takes the shorter way on each axis.
    /// </summary>
    public Tweener<Vector3> RotateEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast)
    {
        var tween = new Tweener<Vector3>(
            () => EulerAngles.FromQuaternion(getter()),
            v => setter(EulerAngles.ToQuaternion(v)),
            endEuler, duration);
        if (mode == RotateMode.Fast)
        {
            tween.AdjustEnd = static (start, end) =>
            {
                Vector3 d = end - start;
                return start + new Vector3(EulerAngles.WrapDegrees(d.X), EulerAngles.WrapDegrees(d.Y), EulerAngles.WrapDegrees(d.Z));
            };
        }
        return Add(tween);
    }

    private static Vector3 Snap(Vector3 v, bool snapping)
        => snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    /// <summary>Root tweens whose id equals <paramref name="id"/>.</summary>
    public List<Tween> TweensById(object id) => Filter(t => Equals(t.Id, id));

    /// <summary>Root tweens whose target is <paramref name="target"/>.</summary>
    public List<Tween> TweensByTarget(object target) => Filter(t => ReferenceEquals(t.Target, target));

    /// <summary>True when a live root tween has this id or target.</summary>
    public bool IsTweening(object idOrTarget)
    {
        foreach (Tween t in _tweens)
            if (t.IsActive && t.Parent == null && Matches(t, idOrTarget)) return true;
        return false;
    }

    /// <summary>Kills the root tweens with this id (completing them first when asked); returns how many.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Kills the root tweens with this target (completing them first when asked); returns how many.</summary>
    public int KillByTarget(object target, bool complete = false) => KillWhere(t => ReferenceEquals(t.Target, target), complete);

    /// <summary>Kills the root tweens whose id equals, or whose target is, <paramref name="idOrTarget"/>.</summary>
    public int Kill(object idOrTarget, bool complete = false) => KillWhere(t => Matches(t, idOrTarget), complete);

    /// <summary>Completes the root tweens with this id or target; returns how many.</summary>
    public int Complete(object idOrTarget)
    {
        List<Tween> found = Filter(t => Matches(t, idOrTarget));
        foreach (Tween t in found) t.Complete();
        return found.Count;
    }

    /// <summary>Pauses the root tweens with this id or target.</summary>
    public int Pause(object idOrTarget)
    {
        List<Tween> found = Filter(t => Matches(t, idOrTarget));
        foreach (Tween t in found) t.Pause();
        return found.Count;
    }

    /// <summary>Resumes the root tweens with this id or target.</summary>
    public int Play(object idOrTarget)
    {
        List<Tween> found = Filter(t => Matches(t, idOrTarget));
        foreach (Tween t in found) t.Play();
        return found.Count;
    }

    /// <summary>Kills every tween (without completing).</summary>
    public void KillAll()
    {
        foreach (Tween t in Filter(static _ => true)) t.Kill();
        if (!_updating) _tweens.Clear();
    }

    private static bool Matches(Tween t, object idOrTarget)
        => Equals(t.Id, idOrTarget) || ReferenceEquals(t.Target, idOrTarget);

    private int KillWhere(Func<Tween, bool> predicate, bool complete)
    {
        List<Tween> found = Filter(predicate);
        foreach (Tween t in found) t.Kill(complete);
        return found.Count;
    }

    private List<Tween> Filter(Func<Tween, bool> predicate)
    {
        var result = new List<Tween>();
        // Snapshot first: completing a tween may run callbacks that create or kill others.
        foreach (Tween t in _tweens)
            if (t.IsActive && t.Parent == null && predicate(t)) result.Add(t);
        return result;
    }
}
