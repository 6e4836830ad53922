namespace Runtime.Resources;

/// <summary>A packaged resource is missing; the message names the path asked for and the file looked for.</summary>
public sealed class ResourceNotFoundException(string resourcePath, string fullPath)
    : FileNotFoundException($"[Resources] Resource '{resourcePath}' not found (looked for '{fullPath}')", fullPath)
{
    public string ResourcePath { get; } = resourcePath;
}
