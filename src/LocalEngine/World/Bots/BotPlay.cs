using System.Text.Json.Nodes;
using LocalEngine.Game;

namespace LocalEngine.World.Bots;

/// <summary>
/// One block a bot has worked out: its game message, the played block and the dealt next block, with
/// the stored texts already written so the commit under the lock has less to do.
/// </summary>
internal sealed record BotPlay(Bot Bot, int Version, GameState Start, JsonObject Message, PlayOutcome Outcome, GameState Next)
{
    public StoredTexts Texts { get; } = new(GameJson.ToText(Start), GameJson.ToText(Outcome.Block), Message.ToJsonString());
}
