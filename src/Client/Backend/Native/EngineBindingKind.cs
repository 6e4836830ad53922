namespace Client.Backend.Native;

/// <summary>Which library the bridge talks to.</summary>
public enum EngineBindingKind
{
    None,
    /// <summary>A native library named "engine" found beside the app.</summary>
    Native,
    /// <summary>The embedded engine's entry points (the default when no native library is present).</summary>
    Embedded,
}
