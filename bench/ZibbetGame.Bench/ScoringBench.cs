/*
 * Builds a small card table without a window, feeds its scoring controller a synthetic log and
 * times the frames that play it. Run sets up the loop, the three rows, the cards and the log once,
 * then calls Play for each speed on those same objects. Play starts the animation and steps the
 * loop by hand until the returned task completes, so the animation's progress and the samples come
 * from the same frames. The speed travels through the shared timings config, which has to be set
 * before Play starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Scoring;
using Client.CardTable.Table;
using Client.CardTable.Templates;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// Bench mode "scoring": the scoring animation of a 40-step calculation log over a five-card layout, three hand
/// cards and seven zibbets, at animation speed 1 and 5. Fixed 60 Hz clock, headless: the CPU of each frame while
/// the log plays, and the number of frames it takes.
/// </summary>
internal static class ScoringBench
{
    public static int Run()
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        using var host = PlatformHost.Attach(loop, new WindowOptions { Title = "ZibbetGame Bench", Width = 405, Height = 720, Headless = true, TargetFps = 0 });
        var timings = AnimationTimings.Config ?? throw new InvalidOperationException("[Bench] the timings asset is missing");
        var spawner = new SceneObject("Spawner").AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
        var layoutRow = TableRows.Row(null, "Layout", Vector3.Zero, 0.8f);
        var handRow = TableRows.Row(null, "Hand", new Vector3(0f, -2.5f, 0f), 0.5f);
        var zibbetRow = TableRows.Row(null, "Zibbets", new Vector3(0f, 1.6f, 0f), 0.8f, lights: true);
        // Ranks run from 2 to 9 and suits repeat every four cards; the first five become the
        // layout and the last three the hand.
        var cards = Enumerable.Range(0, 8).Select(i => new Card { uniqueId = "c" + i, rank = (ushort)(2 + i), suit = (CardSuit)(i % 4), value = 2 + i }).ToList();
        var zibbets = Enumerable.Range(0, 7).Select(i => new Zibbet { uniqueId = "z" + i, protoId = (uint)(i + 1), value = 1 + i % 3, typ = (ZibbetVariant)(i % 5) }).ToList();
        var layout = cards.Take(5).Select(c => spawner.SpawnPlayingCard(c, null)).ToArray();
        var hand = cards.Skip(5).Select(c => spawner.SpawnPlayingCard(c, null)).ToArray();
        foreach (var card in layout) layoutRow.AddCard(card, false, true);
        foreach (var card in hand) handRow.AddCard(card, false, true);
        foreach (var zibbet in zibbets) zibbetRow.AddCard(spawner.SpawnZibbet(zibbet, null), false, true);
        var scoring = new SceneObject("Scoring").AddComponent<LayoutAnimationController>(l =>
        {
            l._layoutSlotsController = layoutRow;
            l._handSlotsController = handRow;
            l._zibbetsSlotsController = zibbetRow;
            // A constant answer, so no combination is worked out from the cards during the run.
            l.BestCombination = _ => Combination.OnePair;
        });
        AnimationActionType[] kinds =
        [
            AnimationActionType.AddScore, AnimationActionType.AddCardScore, AnimationActionType.AddTempMult, AnimationActionType.MultTempMult,
            AnimationActionType.ChangeSuit, AnimationActionType.AddScore, AnimationActionType.AddReward, AnimationActionType.DivScore,
        ];
        // The eight kinds repeat five times over the 40 steps. Step 10, for example, is kind 2
        // (AddTempMult): it names zibbet z3 and no cards, and lists one scored card, since 10 % 5
        // is 0.
        var log = Enumerable.Range(0, 40).Select(i => new CalculatedBlockLogItem
        {
            action = kinds[i % kinds.Length],
            zibbets = [zibbets[i % zibbets.Count]],
            cards = kinds[i % kinds.Length] == AnimationActionType.AddTempMult ? null : [cards[i % 5]],
            value = 2,
            scoredCardsAfter = cards.Take(1 + i % 5).ToList(),
        }).ToList();
        // One second of game time passes before the first sample, which keeps these frames out of
        // the figures.
        for (var i = 0; i < 60; i++) loop.RunFrame();
        foreach (var speed in new[] { 1f, 5f })
        {
            timings.AnimationSpeedInternal = speed;
            Play(loop, scoring, layout, hand, log, speed);
        }
        return 0;
    }

    private static void Play(GameLoop loop, LayoutAnimationController scoring, PlayingCard[] layout, PlayingCard[] hand,
        List<CalculatedBlockLogItem> log, float speed)
    {
        var run = scoring.PlayScoringAnimation(layout, hand, log, new Dictionary<Combination, float>());
        var samples = new List<double>();
        var sw = new Stopwatch();
        // The cap of 36,000 samples is ten minutes of game time at 60 Hz.
        while (!run.IsCompleted && samples.Count < 60 * 600)
        {
            sw.Restart();
            loop.RunFrame();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Raises an exception the animation ended with, so a failed run prints no figures.
        run.GetAwaiter().GetResult();
        var stats = new SampleStats(samples.ToArray());
        // The seconds are game time, not time spent: 900 frames print as 15.0 s however fast they
        // ran.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[Bench] scoring speed {speed}: 40 steps, 7 zibbets, {samples.Count} frames ({samples.Count / 60.0:0.0} s): median {stats.Median:0.000} ms, p95 {stats.Percentile(0.95):0.000} ms, shown {scoring.ShownScore}"));
    }
}
