using System.Numerics;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;

namespace Runtime.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: named triggers, float and bool parameters, one current
/// state whose clip poses the object's transforms and fires the clip's events at their times.
/// </summary>
/// <remarks>
/// One <see cref="Step"/> per frame (Update, scaled frame time × <see cref="Speed"/> × the state's speed), in this order:
/// 1. the first transition in the controller's order that passes is taken (at most one per step): the old state's
///    behaviours hear the exit, the new state starts at time 0 and its behaviours hear the entry;
/// 2. the state's time advances; events whose time lies in the passed span fire, in time order, on every
///    <see cref="IAnimationEventReceiver"/> of the object and on <see cref="EventFired"/>; a clip that is not looping
///    stops at its end and fires its last events there, once;
/// 3. the clip's tracks pose their transforms.
/// The default state is entered on the first step, before its transitions are tried. A disabled animator does not step; triggers set meanwhile stay set until a transition consumes them (or
/// <see cref="ResetTrigger"/>). Main thread only.
/// </remarks>
public sealed class Animator : Component
{
    private const string Prefix = "[Animator]";
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AnimatorStateBehaviour>> _behaviours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> _targets = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private AnimationClip? _clip;
    private float _time;
    private bool _eventsAtStartPending;
    private bool _endReached;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _clip = null;
            _targets.Clear();
            _triggers.Clear();
            _floats.Clear();
            _bools.Clear();
            if (value == null) return;
            foreach (var (k, v) in value.Floats) _floats[k] = v;
            foreach (var (k, v) in value.Bools) _bools[k] = v;
        }
    }

    /// <summary>Multiplies the frame time of every step.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name, or null before the first step.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>The current state's clip has played to its end (never for a looping clip).</summary>
    public bool IsClipFinished => _endReached;

    /// <summary>Raised for every fired clip event, after the object's receivers heard it.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>Raised after a state was entered (after its behaviours), with the state's name.</summary>
    public event Action<string>? StateEntered;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Places <paramref name="behaviour"/> on the state <paramref name="stateName"/> of this animator.</summary>
    public void AddStateBehaviour(string stateName, AnimatorStateBehaviour behaviour)
    {
        if (!_behaviours.TryGetValue(stateName, out var list)) _behaviours[stateName] = list = [];
        list.Add(behaviour);
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> placed on any state.</summary>
    public IEnumerable<T> GetBehaviours<T>() where T : AnimatorStateBehaviour =>
        _behaviours.Values.SelectMany(l => l).OfType<T>();

    /// <summary>Jumps to a state at once (time 0), with the exit and entry reports.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName);
        if (state == null)
        {
            Log.Error($"{Prefix} '{Name}': no state '{stateName}' in {_controller?.Name ?? "no controller"}");
            return;
        }
        Enter(state);
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Advances the machine by <paramref name="deltaSeconds"/> of frame time (Update passes the scaled frame time).</summary>
    public void Step(float deltaSeconds)
    {
        var controller = _controller;
        if (controller == null) return;
        if (_state == null) Enter(controller.FindState(controller.DefaultState)!);
        TakeTransition(controller);
        if (_state == null || !ReferenceEquals(controller, _controller)) return;
        Advance(deltaSeconds * Speed * _state.Speed);
        Pose();
    }

    private void TakeTransition(AnimatorController controller)
    {
        foreach (var t in controller.Transitions)
        {
            if (t.From != AnimatorTransition.AnyState && t.From != _state!.Name) continue;
            if (t.From == AnimatorTransition.AnyState && t.To == _state!.Name && t.Trigger == null) continue;
            if (t.Trigger != null && !_triggers.Contains(t.Trigger)) continue;
            if (t.OnClipEnd && !_endReached) continue;
            if (t.Conditions != null && !t.Conditions.All(Holds)) continue;
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            Enter(controller.FindState(t.To)!);
            return;
        }
    }

    private bool Holds(AnimatorCondition c) => c.Mode switch
    {
        AnimatorConditionMode.Equals => MathF.Abs(GetFloat(c.Parameter) - c.Threshold) < 0.01f,
        AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
        AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
        AnimatorConditionMode.If => GetBool(c.Parameter),
        AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
        _ => false,
    };

    private void Enter(AnimatorState state)
    {
        var old = _state;
        if (old != null && _behaviours.TryGetValue(old.Name, out var exits))
            foreach (var b in exits.ToArray()) b.OnStateExit(this, old.Name);
        _state = state;
        var clipName = state.ClipFor(GetFloat);
        _clip = clipName != null ? _controller?.FindClip(clipName) : null;
        _time = 0f;
        _endReached = false;
        _eventsAtStartPending = true;
        if (_behaviours.TryGetValue(state.Name, out var entries))
            foreach (var b in entries.ToArray()) b.OnStateEnter(this, state.Name);
        StateEntered?.Invoke(state.Name);
    }

    private void Advance(float dt)
    {
        var clip = _clip;
        if (clip == null)
        {
            _endReached = true;
            return;
        }
        if (_endReached) return;
        var from = _time;
        var includeFrom = _eventsAtStartPending;
        _eventsAtStartPending = false;
        var to = from + Math.Max(0f, dt);
        if (!clip.Loop || clip.Length <= 0f)
        {
            if (to >= clip.Length)
            {
                _time = clip.Length;
                _endReached = true;
                Fire(clip, from, clip.Length, includeFrom, includeTo: true);
                return;
            }
            _time = to;
            Fire(clip, from, to, includeFrom, includeTo: false);
            return;
        }
        while (to >= clip.Length)
        {
            Fire(clip, from, clip.Length, includeFrom, includeTo: false);
            if (!ReferenceEquals(_clip, clip)) return;
            to -= clip.Length;
            from = 0f;
            includeFrom = true;
        }
        _time = to;
        Fire(clip, from, to, includeFrom, includeTo: false);
    }

    private void Fire(AnimationClip clip, float from, float to, bool includeFrom, bool includeTo)
    {
        foreach (var e in clip.Events)
        {
            var after = includeFrom ? e.Time >= from : e.Time > from;
            var before = includeTo ? e.Time <= to : e.Time < to;
            if (!after || !before) continue;
            foreach (var receiver in SceneObject.GetComponents<IAnimationEventReceiver>()) receiver.OnAnimationEvent(e);
            EventFired?.Invoke(e);
            // A receiver may have switched the state, the controller or destroyed the object: the rest of the span is void.
            if (!ReferenceEquals(_clip, clip) || !IsAlive) return;
        }
    }

    private void Pose()
    {
        var clip = _clip;
        if (clip == null || !IsAlive) return;
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target == null) continue;
            var value = track.Evaluate(_time);
            // A pose held still writes nothing: every write marks the whole subtree moved (text and mesh caches).
            switch (track.Property)
            {
                case TransformProperty.Position:
                    if (target.LocalPosition != value) target.LocalPosition = value;
                    break;
                case TransformProperty.Rotation:
                    var rotation = Transform.EulerToQuaternion(value);
                    if (MathF.Abs(Quaternion.Dot(rotation, target.LocalRotation)) < 1f - 1e-7f) target.LocalRotation = rotation;
                    break;
                case TransformProperty.Scale:
                    if (target.LocalScale != value) target.LocalScale = value;
                    break;
            }
        }
    }

    private Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        if (_targets.TryGetValue(path, out var cached) && cached != null && cached.SceneObject.IsAlive) return cached;
        var found = SceneObject.Find(path)?.Transform;
        if (found == null && !_targets.ContainsKey(path)) Log.Warning($"{Prefix} '{Name}': no object at '{path}' for {_controller?.Name} clip {_clip?.Name}");
        _targets[path] = found;
        return found;
    }
}
