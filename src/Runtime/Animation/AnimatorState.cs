namespace Runtime.Animation;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: it plays one clip, or, with <see cref="ClipParameter"/>, the clip of
/// <see cref="Clips"/> at the index the float parameter rounds to (clamped): a one-axis blend tree without blending.
/// <see cref="Report"/> names the state in entry and exit reports (state behaviours read it).
/// </summary>
public sealed record AnimatorState(string Name, IReadOnlyList<string> Clips, string? ClipParameter = null, float Speed = 1f, string? Report = null)
{
    /// <summary>The clip name this state plays with the given parameters, or null when it has none.</summary>
    public string? ClipFor(Func<string, float> floatParameter)
    {
        if (Clips.Count == 0) return null;
        if (ClipParameter == null || Clips.Count == 1) return Clips[0];
        var index = (int)MathF.Round(floatParameter(ClipParameter));
        return Clips[Math.Clamp(index, 0, Clips.Count - 1)];
    }
}
