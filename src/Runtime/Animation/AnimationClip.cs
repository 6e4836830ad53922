namespace Runtime.Animation;

/// <summary>
/// A clip of keyframed transform tracks and timed events, <see cref="Length"/> seconds long, played once or
/// looping by an <see cref="Animator"/> state. Immutable data, shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<TransformTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
        Tracks = tracks;
        Events = [.. events.OrderBy(e => e.Time)];
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<TransformTrack> Tracks { get; }

    /// <summary>The events in ascending time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public bool HasEvent(string name) => Events.Any(e => e.Name == name);
}
