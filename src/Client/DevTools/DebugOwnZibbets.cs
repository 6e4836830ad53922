using System.Globalization;
using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.BlockStack;
using Client.CardTable.Hand;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;

namespace Client.DevTools;

/// <summary>
/// Developer aid for trying the own attack: when the first hand of the game scene has been dealt, the own game is
/// given the zibbets named in <see cref="Variable"/> (catalogue ids, comma separated) through the engine's developer
/// call, keeping its hand, balance and height, and the own block's row shows them. The engine refuses the call
/// outside its developer mode; normal play never sets the variable.
/// </summary>
public sealed class DebugOwnZibbets : Component
{
    public const string Variable = "ZIBBET_DEV_OWN_ZIBBETS";

    private bool _done;

    public BlockSessionContext? SessionContext { get; set; }

    public IReadOnlyList<int> ProtoIds { get; set; } = [];

    /// <summary>Adds the aid to the game scene when the variable names zibbets.</summary>
    public static void AddWhenAsked(Runtime.Scenes.Scene scene, BlockSessionContext context)
    {
        var ids = Parse(Environment.GetEnvironmentVariable(Variable));
        if (ids.Count == 0) return;
        scene.CreateObject("DebugOwnZibbets").AddComponent<DebugOwnZibbets>(d =>
        {
            d.SessionContext = context;
            d.ProtoIds = ids;
        });
    }

    internal static List<int> Parse(string? text)
    {
        var ids = new List<int>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                throw new FormatException($"[DebugOwnZibbets] {Variable}: \"{part}\" is not a zibbet id");
            ids.Add(id);
        }
        return ids;
    }

    protected override void Start()
    {
        if (SessionContext?.PlayingHandController is PlayingHandController hand)
            Subscribe<Action>(() => _ = Grant(hand), h => hand.OnHandDealt += h, h => hand.OnHandDealt -= h);
    }

    private async Task Grant(PlayingHandController hand)
    {
        if (_done || GameSessionInfo.Instance?.CurrentGameData is not { } data) return;
        _done = true;
        try
        {
            var permanent = (data.zibbets_permanent ?? []).Select(z => ((int)z.protoId, 0)).ToList();
            var cards = hand.HandCards.Select(c => c.Card).ToList();
            var answer = await ZibbetGame._DebugSetGameData(data.balance, data.height, ProtoIds.Select(id => (id, 0)).ToList(), permanent, cards);
            DestroyCancellationToken.ThrowIfCancellationRequested();
            if (GameSessionInfo.Instance is { } info) info.CurrentGameData = answer;
            if (SessionContext is { } context)
            {
                context.CurrentGameData = answer;
                (context.PlayerBlock as PlayingBlock)?.SynchronizeWithLibrary(answer.zibbets_owned ?? []);
            }
            Log.Info($"[DebugOwnZibbets] The own game now owns {string.Join(", ", ProtoIds)}");
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] DebugOwnZibbets.Grant");
        }
        catch (Exception e)
        {
            Log.Error($"[DebugOwnZibbets] The zibbets could not be given: {e.Message}");
        }
    }
}
