namespace Runtime.Core;

/// <summary>How far a <see cref="Singleton{T}"/> is unique.</summary>
public enum SingletonScope
{
    /// <summary>One instance per scene; it dies with its scene.</summary>
    Scene,

    /// <summary>One instance for the whole app; its root object survives scene changes.</summary>
    Persistent,
}
