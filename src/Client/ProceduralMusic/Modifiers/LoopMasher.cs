using Client.ProceduralMusic.Shared;
using Runtime.Core;

namespace Client.ProceduralMusic.Modifiers;

/// <summary>Step offsets for mashing a loop: a step moved back by a drawn duration, or looked up in a table.</summary>
public sealed class LoopMasher : Component
{
    public List<bool>? mashTheseSteps;
    public int[] mashDurations = [2, 3, 4, 6];
    public int[]? mashLookUpTable;
    public float mashFactor = 50f;
    public int maxRepeats = 3;
    public int currOffsetValue;
    public int currRepeat;
    public int currStartingOffset;
    public int currTargetRepeats;

    private readonly MusicRandom _random = new(5);

    protected override void OnEnable() => currRepeat = -1;

    /// <summary>Editor validation: 32 unmarked steps when the list is missing or empty.</summary>
    public void Validate()
    {
        if (mashTheseSteps is not { Count: > 0 }) mashTheseSteps = [.. Enumerable.Repeat(false, 32)];
    }

    /// <summary>The step <paramref name="stepInput"/> plays from, wrapped into <paramref name="maxStep"/>.</summary>
    public int OffsetStep(int stepInput, int maxStep)
    {
        if (mashLookUpTable is { Length: > 0 } table)
        {
            int i = (int)MusicMath.Repeat(stepInput, table.Length) % table.Length;
            return (int)MusicMath.Repeat(table[i], maxStep);
        }
        int d = mashDurations.Length == 0 ? 0 : mashDurations[_random.Range(0, mashDurations.Length)];
        return (int)MusicMath.Repeat(stepInput - d, maxStep);
    }
}
