using System.Numerics;
using System.Text.Json;

namespace Runtime.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: states, transitions, the clips they play and the parameters
/// with their defaults. Immutable, shared by every animator of the same kind. Built in code or read from JSON
/// (<see cref="FromJson"/>), which keeps clips as data.
/// </summary>
public sealed class AnimatorController
{
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly Dictionary<string, AnimatorState> _states;
    private readonly Dictionary<string, AnimationClip> _clips;

    public AnimatorController(string name, string defaultState, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions,
        IReadOnlyList<AnimationClip> clips, IReadOnlyDictionary<string, float>? floats = null, IReadOnlyDictionary<string, bool>? bools = null)
    {
        Name = name;
        _states = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        _clips = clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
        if (!_states.ContainsKey(defaultState)) throw new ArgumentException($"[AnimatorController] '{name}': default state '{defaultState}' is not a state");
        foreach (var s in states)
            foreach (var clip in s.Clips)
                if (!_clips.ContainsKey(clip)) throw new ArgumentException($"[AnimatorController] '{name}': state '{s.Name}' plays unknown clip '{clip}'");
        foreach (var t in transitions)
        {
            if (t.From != AnimatorTransition.AnyState && !_states.ContainsKey(t.From))
                throw new ArgumentException($"[AnimatorController] '{name}': transition from unknown state '{t.From}'");
            if (!_states.ContainsKey(t.To)) throw new ArgumentException($"[AnimatorController] '{name}': transition to unknown state '{t.To}'");
        }
        DefaultState = defaultState;
        States = states;
        Transitions = transitions;
        Clips = clips;
        Floats = floats ?? new Dictionary<string, float>();
        Bools = bools ?? new Dictionary<string, bool>();
    }

    public string Name { get; }

    public string DefaultState { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>In priority order: the first that passes is taken.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public IReadOnlyList<AnimationClip> Clips { get; }

    public IReadOnlyDictionary<string, float> Floats { get; }

    public IReadOnlyDictionary<string, bool> Bools { get; }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    public AnimationClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// Reads a controller from JSON: <c>{ name, defaultState, floats, bools, states: [{ name, clip | clips, clipParameter,
    /// speed, report }], transitions: [{ from, to, trigger, onClipEnd, conditions: [{ parameter, mode, threshold }] }],
    /// clips: [{ name, length, loop, tracks: [{ path, property, linear, keys: [[t, x, y, z], …] }], events: [{ time, name,
    /// string, float, int }] }] }</c>. Throws <see cref="FormatException"/> naming the source on bad data.
    /// </summary>
    public static AnimatorController FromJson(string json, string source)
    {
        try
        {
            var data = JsonSerializer.Deserialize<AnimatorControllerJson>(json, JsonOptions)
                ?? throw new FormatException("empty document");
            var clips = (data.Clips ?? []).Select(c => new AnimationClip(c.Name ?? throw new FormatException("a clip has no name"), c.Length, c.Loop,
                [.. (c.Tracks ?? []).Select(t => new TransformTrack(t.Path ?? "", ParseEnum<TransformProperty>(t.Property, "property"),
                    [.. (t.Keys ?? []).Select(k => k.Length == 4 ? (k[0], new Vector3(k[1], k[2], k[3])) : throw new FormatException($"clip '{c.Name}': a key needs [t, x, y, z]"))], t.Linear))],
                [.. (c.Events ?? []).Select(e => new AnimationEvent(e.Time, e.Name ?? throw new FormatException($"clip '{c.Name}': an event has no name"), e.String, e.Float, e.Int))])).ToList();
            var states = (data.States ?? []).Select(s => new AnimatorState(s.Name ?? throw new FormatException("a state has no name"),
                s.Clips ?? (s.Clip != null ? [s.Clip] : []), s.ClipParameter, s.Speed ?? 1f, s.Report)).ToList();
            var transitions = (data.Transitions ?? []).Select(t => new AnimatorTransition(t.From ?? AnimatorTransition.AnyState,
                t.To ?? throw new FormatException("a transition has no target"), t.Trigger, t.OnClipEnd,
                t.Conditions?.Select(c => new AnimatorCondition(c.Parameter ?? "", ParseEnum<AnimatorConditionMode>(c.Mode, "mode"), c.Threshold)).ToList())).ToList();
            return new AnimatorController(data.Name ?? source, data.DefaultState ?? states.FirstOrDefault()?.Name ?? "", states, transitions, clips, data.Floats, data.Bools);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
        {
            throw new FormatException($"[AnimatorController] {source}: {e.Message}", e);
        }
    }

    private static T ParseEnum<T>(string? text, string field) where T : struct, Enum =>
        Enum.TryParse<T>(text, true, out var value) ? value : throw new FormatException($"unknown {field} '{text}'");
}
