using System.Text.Json;
using Client.Backend.Methods;
using Client.CardTable.Scoring;
using ClientCombination = Client.Backend.Records.Combination;
using ClientLogItem = Client.Backend.Records.CalculatedBlockLogItem;
using Engine = LocalEngine.Game;

namespace Client.Tests.CardTable.Scoring;

/// <summary>
/// The embedded engine scores a block by its own fold of the log; the client's scoring animation and replay show the
/// fold of <see cref="ScoringStepRules"/>. Over many generated logs, read by the client as the engine sends them,
/// both end on the same score.
/// </summary>
public sealed class ScoringFoldAgreementTests
{
    private static Engine.CalculatedBlockLogItem RandomStep(Random rng)
    {
        var action = (Engine.AnimationActionType)rng.Next(23);
        List<Engine.Card>? cards = rng.Next(4) == 0 ? null : [.. Enumerable.Range(0, rng.Next(0, 6)).Select(i =>
        {
            var c = Engine.Card.Create($"c{i}", rng.Next(2, 15), (Engine.CardSuit)rng.Next(4));
            c.Value = (float)Math.Round(rng.NextDouble() * 30, 2);
            return c;
        })];
        List<Engine.Zibbet>? zibbets = rng.Next(5) == 0 ? null : [new Engine.Zibbet { UniqueId = "z", Value = (float)Math.Round(rng.NextDouble() * 4, 2) }];
        float? value = (float)Math.Round(0.25 + rng.NextDouble() * 12, 3);
        if (action is Engine.AnimationActionType.ChangePermMult) value = rng.Next(13);
        if (action is Engine.AnimationActionType.AddScoreForEachCard or Engine.AnimationActionType.ScorePermZibbet && cards is not { Count: > 0 })
            cards = [Engine.Card.Create("k", 9, Engine.CardSuit.Clubs)];
        if (action is Engine.AnimationActionType.AddTempMult or Engine.AnimationActionType.MultTempMult or Engine.AnimationActionType.DivScore && rng.Next(3) == 0)
            value = null;
        if (action == Engine.AnimationActionType.DivScore && cards is { Count: > 0 } && value is null) zibbets = [new Engine.Zibbet { Value = 2 }];
        // Steps the engine writes name their zibbet; the client declines to show a step that lacks what it needs.
        if (action is Engine.AnimationActionType.ChangePermMult or Engine.AnimationActionType.AddTempMult or Engine.AnimationActionType.MultTempMult
            && zibbets is null) zibbets = [new Engine.Zibbet { UniqueId = "z", Value = 1.5f }];
        return new Engine.CalculatedBlockLogItem { Action = action, Cards = cards, Zibbets = zibbets, Value = value };
    }

    [Fact]
    public void The_client_fold_of_a_log_ends_on_the_engines_score_for_many_generated_logs()
    {
        var rng = new Random(1234);
        var tuning = new Engine.GameTuning();
        for (int round = 0; round < 3000; round++)
        {
            var log = Enumerable.Range(0, rng.Next(1, 25)).Select(_ => RandomStep(rng)).ToList();
            var mults = new Engine.GameState().PermMultMap(tuning);
            var engine = Engine.ScoreFold.Fold(log, mults, Engine.CombinationDetector.Best).Score;

            var clientLog = BackendJson.Parse<List<ClientLogItem>>(JsonSerializer.Serialize(log), "generated log");
            var perms = mults.ToDictionary(p => (ClientCombination)p.Key, p => p.Value);
            // The rules ask for a step's best combination with that step's own card list: the engine answers it.
            var byCards = new Dictionary<object, List<Engine.Card>>(ReferenceEqualityComparer.Instance);
            foreach (var (sent, read) in log.Zip(clientLog))
                if (sent.Cards != null && read.cards != null) byCards[read.cards] = sent.Cards;
            ClientCombination Best(IReadOnlyList<Client.Backend.Records.Card> cards) =>
                (ClientCombination)(int)Engine.CombinationDetector.Best(byCards[cards]);
            var client = ScoringStepRules.Fold(clientLog, perms, Best);

            Assert.Equal(engine, client);
        }
    }
}
