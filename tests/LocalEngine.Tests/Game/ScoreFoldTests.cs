/*
 * Plays blocks through the engine's text contract and checks the calculation log each one returns.
 * The first test plays seeded random rows of zibbets and refolds the log to the block's score,
 * while tracking which zibbets are used up and which cards are destroyed as the steps go by. The
 * second plays fixed rows and hands until the logs have shown the whole range of action numbers.
 * Both carry the game data forward from round to round, because a message must be built from the
 * data before its play.
 */
using System.Text.Json.Nodes;
using LocalEngine.Game;
using static LocalEngine.Tests.Game.GameTestKit;
using EngineCard = LocalEngine.Game.Card;

namespace LocalEngine.Tests.Game;

public class ScoreFoldTests
{
    [Fact]
    public void Played_blocks_score_the_fold_of_their_own_log_and_keep_the_shapes_the_presentations_need()
    {
        for (int seed = 0; seed < 12; seed++)
        {
            using var driver = Driver($"fold-{seed}", developer: true);
            var data = Start(driver);
            // The loop index seeds both the engine and this generator, so a failing round can be
            // replayed.
            var rng = new Random(seed);
            for (int round = 0; round < 8; round++)
            {
                var catalogue = driver.Game.Rules.Catalogue.All.Where(p => p.Effect != "none").ToList();
                var owned = Enumerable.Range(0, 7).Select(_ => catalogue[rng.Next(catalogue.Count)].ProtoId).ToArray();
                // The hand is written empty and the game read again, so the card ids below come
                // from the state the engine answers with. Heights run from 0 to 11.
                data = Debug(driver, data, 50, rng.Next(0, 12), owned, "");
                data = driver.Call("zibbetgame.get_game", """{"address": null}""")!;
                // Read before the play, so the fold starts from the permanent values the block
                // itself was scored with.
                var perm = driver.Call("zibbetgame.get_permanent_combos")!.AsObject().ToDictionary(p => int.Parse(p.Key), p => p.Value!.GetValue<float>());
                var hand = HandIds(data);
                var layout = hand.Take(rng.Next(1, 6)).ToList();
                var blockNode = driver.Call("zibbetgame.play_layout", Ids("cards", layout))!["calculated_block"]!;
                var block = LocalEngine.Game.GameJson.FromText<CalculatedBlock>(blockNode.ToJsonString());
                Assert.Equal(ScoreFold.Fold(block.CalculationLog, perm, CombinationDetector.Best).Score, block.Score);
                Assert.Equal(block.Score >= block.Limit, block.Finalized);

                var rowIds = ((JsonArray)data["zibbets_owned"]!).Select(z => z!["unique_id"]!.GetValue<string>()).ToHashSet();
                var handIds = hand.ToHashSet();
                var dissolved = new HashSet<string>();
                var destroyed = new HashSet<string>();
                foreach (var step in block.CalculationLog)
                {
                    Assert.NotNull(step.Value);
                    // Only an AddScore step may come without a zibbet; a step of another kind with
                    // null zibbets fails below.
                    bool zibbetless = step.Action == AnimationActionType.AddScore && step.Zibbets is null;
                    if (!zibbetless)
                    {
                        Assert.Contains(step.Zibbets![0].UniqueId, rowIds);
                        Assert.DoesNotContain(step.Zibbets[0].UniqueId, dissolved);
                        // Recorded after the check above, so a consumable zibbet may act in one
                        // step and fails the test if a later one names it. ScorePermZibbet steps
                        // do not use it up.
                        if (step.Action != AnimationActionType.ScorePermZibbet && step.Zibbets[0].Consumable > 0) dissolved.Add(step.Zibbets[0].UniqueId);
                    }
                    if (step.Action == AnimationActionType.ScorePermZibbet) Assert.All(step.Cards!, c => Assert.Contains(c.UniqueId, layout));
                    else if (step.Action != AnimationActionType.Create && step.Cards is not null)
                        Assert.All(step.Cards, c => Assert.Contains(c.UniqueId, handIds));
                    if (step.Action is AnimationActionType.DivScore or AnimationActionType.DivCardScore) Assert.NotEqual(0f, step.Value);
                    if (step.Cards is { Count: 0 }) Assert.Fail($"step {step.Action} names an empty card list");
                    // Checked before this step's own cards are added, so the destroying step may
                    // name them but no later step may.
                    if (step.Cards is not null) Assert.All(step.Cards, c => Assert.DoesNotContain(c.UniqueId, destroyed));
                    if (step.Action is AnimationActionType.Destroy or AnimationActionType.DestroyAndAddReward)
                        foreach (var c in step.Cards!) destroyed.Add(c.UniqueId);
                }
                driver.Call("zibbetgame.send_game_message", Message(data, layout));
                data = driver.Call("zibbetgame.get_game", """{"address": null}""")!;
            }
        }
    }

    [Fact]
    public void Every_action_type_occurs_in_real_play()
    {
        using var driver = Driver("coverage", developer: true);
        var data = Start(driver);
        var seen = new HashSet<int>();
        uint[][] rows =
        [
            [16, 17, 18, 19, 20, 21, 1], [23, 24, 11, 12, 13, 9, 8], [14, 15, 26, 27, 28, 22, 10],
            [2, 3, 4, 5, 6, 7, 29], [30, 46, 47, 123, 142, 203, 1],
        ];
        string[] hands = ["2H 2S 3H 5C 9D KH QS 4C", "KH KS KD 3H 3S 9C 2D 4C", "AH AS 2C 7D 9H 4S 6C 8D", "QH QS JH JS 2H 5D 8C TC", "4H 4D 4C 9S 9H 2C 3D 5S"];
        for (int i = 0; i < 50; i++)
        {
            // Cycles through the five pairs of row and hand: i = 7 plays pair 2, and 50 plays give
            // each pair ten tries.
            int k = i % rows.Length;
            data = Debug(driver, data, 100, 0, rows[k], hands[k]);
            var layout = HandIds(data).Take(5).ToList();
            var block = driver.Call("zibbetgame.play_layout", Ids("cards", layout))!["calculated_block"]!;
            foreach (var step in (JsonArray)block["calculation_log"]!) seen.Add(step!["action"]!.GetValue<int>());
            if (seen.Count == 23) break;
            data = driver.Call("zibbetgame.send_game_message", Message(data, layout))!["game_data"]!;
        }
        // The set has no order, so it is sorted before being compared with 0 to 22; a number
        // outside that range fails too.
        Assert.Equal(Enumerable.Range(0, 23), seen.Order());
    }
}
