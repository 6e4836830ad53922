namespace Runtime.Platform;

/// <summary>Thrown by <see cref="AppWindow.Open"/> when there is no display to open a window on.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
