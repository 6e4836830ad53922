using System.Text.Json.Nodes;

namespace LocalEngine.Core;

/// <summary>
/// The module that owns the player's game answers the signed-in user's game record (the "GameData" object)
/// for methods of other modules that must answer it (the username methods). Null when the user has no game.
/// Called under the state lock, after the caller's own transaction has committed.
/// </summary>
public interface IUserGameData
{
    JsonNode? GameDataOf(MethodCall call);
}
