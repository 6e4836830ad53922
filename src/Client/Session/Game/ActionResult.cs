namespace Client.Session.Game;

/// <summary>The answer of a table action: whether it was done, a short message for the log.</summary>
internal class ActionResult(bool success, string message)
{
    public bool Success { get; } = success;
    public string Message { get; } = message;
}
