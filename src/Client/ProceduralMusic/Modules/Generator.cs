using Runtime.Core;

namespace Client.ProceduralMusic.Modules;

/// <summary>The base of everything that produces a section's sequence of beat instances.</summary>
public abstract class Generator : Component
{
    /// <summary>The whole section's sequence, one beat instance per beat; null before the first generation.</summary>
    public BeatInstance[]? beatInstances;

    /// <summary>Set after every generation, for the sequence post-processing.</summary>
    public bool pendingPostProcess;
}
