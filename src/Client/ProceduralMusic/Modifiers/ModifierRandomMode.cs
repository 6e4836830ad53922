namespace Client.ProceduralMusic.Modifiers;

/// <summary>How a modifier picks a preset index.</summary>
public enum ModifierRandomMode
{
    /// <summary>A uniform choice among all presets at every pick.</summary>
    Random = 0,
    /// <summary>A shuffle: every index once, in random order, before any repeats.</summary>
    PooledSequence = 1,
}
