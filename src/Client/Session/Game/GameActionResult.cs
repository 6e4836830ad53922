namespace Client.Session.Game;

/// <summary>The answer of a hand action.</summary>
internal sealed class GameActionResult(bool success, string message, GameActionResults result) : ActionResult(success, message)
{
    public GameActionResults Result { get; set; } = result;
}
