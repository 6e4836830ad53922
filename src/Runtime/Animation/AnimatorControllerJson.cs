/*
 * Holds a controller document as deserialized, before any check. Reference members are nullable so
 * that FromJson can tell a missing field and either put a default in its place or throw a
 * FormatException.
 */
namespace Runtime.Animation;

// The JSON shape of an animator controller; AnimatorController.FromJson checks it and builds the real types.
internal sealed class AnimatorControllerJson
{
    public string? Name { get; set; }
    /// <summary>
    /// When missing, the first listed state is used; with no states either, the controller's
    /// constructor throws.
    /// </summary>
    public string? DefaultState { get; set; }
    public Dictionary<string, float>? Floats { get; set; }
    public Dictionary<string, bool>? Bools { get; set; }
    public List<StateJson>? States { get; set; }
    public List<TransitionJson>? Transitions { get; set; }
    public List<ClipJson>? Clips { get; set; }

    internal sealed class StateJson
    {
        public string? Name { get; set; }
        /// <summary>
        /// Read only when Clips is missing; an empty Clips list still wins and leaves the state
        /// without a clip.
        /// </summary>
        public string? Clip { get; set; }
        public List<string>? Clips { get; set; }
        public string? ClipParameter { get; set; }
        /// <summary>
        /// Nullable so that a missing speed becomes 1 while an explicit 0 is kept.
        /// </summary>
        public float? Speed { get; set; }
        public string? Report { get; set; }
    }

    internal sealed class TransitionJson
    {
        /// <summary>
        /// Missing means any state.
        /// </summary>
        public string? From { get; set; }
        public string? To { get; set; }
        public string? Trigger { get; set; }
        public bool OnClipEnd { get; set; }
        public List<ConditionJson>? Conditions { get; set; }
    }

    internal sealed class ConditionJson
    {
        public string? Parameter { get; set; }
        /// <summary>
        /// An AnimatorConditionMode name in any case, such as "ifnot"; missing or unknown text
        /// throws.
        /// </summary>
        public string? Mode { get; set; }
        public float Threshold { get; set; }
    }

    internal sealed class ClipJson
    {
        public string? Name { get; set; }
        public float Length { get; set; }
        public bool Loop { get; set; }
        public List<TrackJson>? Tracks { get; set; }
        public List<EventJson>? Events { get; set; }
    }

    internal sealed class TrackJson
    {
        /// <summary>
        /// Missing becomes the empty path, which poses the animator's own transform.
        /// </summary>
        public string? Path { get; set; }
        public string? Property { get; set; }
        public bool Linear { get; set; }
        /// <summary>
        /// Each key needs exactly four numbers, time first: [0.5, 1, 2, 3] gives (1, 2, 3) at 0.5.
        /// </summary>
        public List<float[]>? Keys { get; set; }
    }

    internal sealed class EventJson
    {
        public float Time { get; set; }
        public string? Name { get; set; }
        public string? String { get; set; }
        public float Float { get; set; }
        public int Int { get; set; }
    }
}
