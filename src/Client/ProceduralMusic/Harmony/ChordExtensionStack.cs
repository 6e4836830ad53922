namespace Client.ProceduralMusic.Harmony;

/// <summary>Scale intervals stacked above a chord's root, 1-based (3 = the third degree above the root).</summary>
public sealed class ChordExtensionStack
{
    public List<int> chordExtensions = [];

    public static ChordExtensionStack Default() => new() { chordExtensions = [3, 5, 7] };
}
