namespace Client.Session;

/// <summary>Sound cues of the presentation. Stand-in until the session core's full hub lands.</summary>
public static class SoundsEvents
{
    public static event Action? OnSymbolIsPrinted;
    public static event Action? OnSymbolIsErased;

    public static void RaiseSymbolIsPrinted() => OnSymbolIsPrinted?.Invoke();

    public static void RaiseSymbolIsErased() => OnSymbolIsErased?.Invoke();
}
