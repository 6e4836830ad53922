using System.Globalization;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.DevTools.StateLines;
using Client.GamePanels.Combat;
using Client.GamePanels.Defence;
using Client.GamePanels.Multiplayer;
using Client.Session.Options;
using Client.Tests.Scenes;

namespace Client.Tests.GamePanels.Defence;

/// <summary>
/// Defences against the embedded engine's world scenario: a bot placed right below the player attacks at once and the
/// player is given a defending zibbet. The next poll catches the attack and fills the attack row during the first
/// block; the first block is played, won and claimed, and at the next block start the defence plays: the green figure
/// casts and the attack zibbets are destroyed, broken free or burned in the attacker's block.
/// </summary>
[Trait("Lane", "2")]
public sealed class DefenceSceneTests
{
    private const string Attacks = " attacks ";
    private const string Poll = "[MPEventsHelper] poll answered";
    internal const string Caught = "[MPEventsHelper] catched attack";

    /// <summary>
    /// The player's game starts with a plain +20 scorer, so the first block is won whatever the hand: the attacking
    /// bot, which wins the block it attacked with, then stands at the player's new height with the lower address,
    /// right below the player (equal heights lie by address descending), where the burn looks for it.
    /// </summary>
    private const string WinningSeed = "4:8";

    /// <summary>When the defence's figure has come in beside the own block.</summary>
    private const float FigureInSeconds = 1.2f;

    /// <summary>After the transit row has settled: its zibbets' dissolve (started on their way) has reached its level.</summary>
    private static float TransitSettleSeconds => AnimationTimings.CardDestructionTime + AnimationTimings.CardDestructionDelay;

    /// <summary>The defending zibbet, the attack it answers, and the attack row's ids once the defence has ended.</summary>
    public static TheoryData<uint, uint, string> Defences => new()
    {
        // The firewall destroys the raider; the two unchainers break the attack free and leave it standing in the
        // row. The burn takes the attacker's zibbets out of its block below the player, dissolves them in the transit
        // row and gives them back; the attack zibbet in the attack row stays.
        { 201, 144, "" },
        { 146, 125, "125" },
        { 148, 124, "124" },
        { 147, 125, "125" },
    };

    [Theory]
    [MemberData(nameof(Defences))]
    public void The_poll_catches_a_bot_attack_at_once_and_the_defence_plays_at_the_next_block_start(uint defender, uint attack, string rowAfter)
    {
        // The other bots hold still, so no other attack or move comes between; the world's attack and every answered
        // poll are logged.
        using var app = new SceneFixture(new SceneRunOptions
        {
            GameSeed = "smoke",
            SeedGame = GameSeed.Parse(WinningSeed),
            WorldScenario = $"defence:{defender}/{attack}",
            WorldPace = (3600, 3600),
            Verbose = ["WorldModule", "MPEventsHelper"],
        });
        var context = app.EnterTheGame();
        Assert.Contains(app.Logs.Lines, l => l.Contains("[GameSeeding] New game seeded with " + WinningSeed, StringComparison.Ordinal));
        var visual = app.UntilFound<MultiplayerEventsVisual>(60);
        using var watch = new AttackWatch(app, visual);

        var id = attack.ToString(CultureInfo.InvariantCulture);
        app.Until(() => watch.Rows.Any(r => r.StartsWith(id, StringComparison.Ordinal)), 30 * 60, $"the attack row holding {attack}");
        AssertCaughtByTheNextPoll(app.Logs.Lines, app.Logs.Lines.ToList().FindIndex(l => l.Contains(Caught, StringComparison.Ordinal)));
        // The caught attack's card stands in the attack row at the top, shown.
        var attackCard = visual.ZibbetCards.FirstOrDefault(c => c.Zibbet.protoId == attack);
        Assert.True(attackCard is { SceneObject.ActiveInHierarchy: true }, $"no {attack} card shown in the attack row");

        var receipt = app.PlayScoreAndClaim(context);
        Assert.True(receipt.BlockResult.finalized, "The first block was not won");

        app.Until(() => watch.DefenceLine >= 0, 40 * 60, "the defence state");
        // The green figure has come in beside the own block.
        app.Step((int)(FigureInSeconds * 60));
        Assert.True(CombatAnimations.Instance?._greenMBP is { SceneObject.ActiveInHierarchy: true }, "no green figure in the defence");
        app.Until(() => watch.States.SkipWhile(s => s != MultiplayerEventState.Defense).Contains(MultiplayerEventState.Default), 30 * 60, "the defence's end");
        Assert.DoesNotContain(app.Logs.Lines, l => l.Contains("needed zibbet not found", StringComparison.Ordinal));
        // The used-up defender dissolves out of the own row first.
        Assert.True(app.Logs.Lines.Skip(watch.DefenceLine).Any(l => l.Contains("Playing zibbet disappear sound", StringComparison.Ordinal)),
            "The defender did not dissolve. Last lines:\n" + app.Tail(80));
        // The row is read once its cards have settled, a moment after the state.
        app.Until(() => watch.SettledRow == rowAfter, 10 * 60, $"the attack row after the defence being \"{rowAfter}\"");
        if (defender is 201 or 147)
        {
            // The destroyed raider passes the transit row on its way out; the burned zibbet on its way there and back.
            Assert.Contains(watch.DuringDefence, r => r == ("Transit", id));
            app.Until(() => watch.Transit == "", 10 * 60, "the transit row emptying");
        }
        if (defender == 147) AssertBurnedAndGivenBack(app, watch, id);
    }

    /// <summary>
    /// The burn took the attack zibbet out of the attacker's row just below the player, held it dissolved in the
    /// transit row and put it back: the row's readings during the defence hold it, lack it while it burns, hold it again.
    /// </summary>
    private static void AssertBurnedAndGivenBack(SceneFixture app, AttackWatch watch, string id)
    {
        bool Holds(string ids) => ids.Split(',').Contains(id);
        app.Until(() => watch.DuringDefence.SkipWhile(r => r != ("Transit", id)).Skip(1).Any(r => r.Row == "Attacker" && Holds(r.Ids)), 20 * 60,
            $"{id} back in the attacker's row");
        var readings = watch.DuringDefence.ToList();
        int burned = readings.IndexOf(("Transit", id));
        var before = readings.Take(burned).Where(r => r.Row == "Attacker").Select(r => r.Ids).ToList();
        Assert.True(before.Any(Holds), $"The row below the player did not hold the attacker's {id}. Readings: " + string.Join(" | ", readings));
        Assert.False(Holds(before[^1]), $"{id} stayed in the attacker's row while it burned. Readings: " + string.Join(" | ", readings));

        // At its fullest the burned zibbet stands in the transit row over the stack, eaten through by the dissolve,
        // while its intact twin in the attack row at the top shows its whole face.
        Assert.NotNull(watch.Burning);
        var (burning, twin) = watch.Burning!.Value;
        Assert.True(burning <= ZibbetsDefencePresentation.BurnDissolveLevel + 0.01f, $"the zibbet in the transit row is not dissolved: {burning}");
        Assert.True(twin is null or >= 1f, $"the attack row's twin of the burned zibbet is dissolved too: {twin}");
    }

    /// <summary>
    /// The catch at line <paramref name="caught"/> came from the first poll asked after the bot's attack, within one
    /// 3 s interval of it: besides the catching poll, only the one in flight while the bot attacked may be answered
    /// in between. Needs the verbose lines of WorldModule and MPEventsHelper.
    /// </summary>
    internal static void AssertCaughtByTheNextPoll(IReadOnlyList<string> log, int caught)
    {
        var lines = log.ToList();
        int attacked = caught < 0 ? -1 : lines.FindLastIndex(caught, l => l.Contains("[WorldModule] ", StringComparison.Ordinal) && l.Contains(Attacks, StringComparison.Ordinal));
        Assert.True(attacked >= 0, "No bot attack before the catch. Last lines:\n" + string.Join('\n', lines.TakeLast(80)));
        Assert.InRange(lines.Skip(attacked).Take(caught - attacked).Count(l => l.Contains(Poll, StringComparison.Ordinal)), 1, 2);
    }

    /// <summary>
    /// What the attack component shows, read every frame: its states, the attack row once its cards have reached their
    /// slots, and from the first defence on the transit row and the row of the block the burn takes zibbets from, each
    /// reading kept when it changed; and the transit row's zibbet beside its attack-row twin once its dissolve has
    /// reached its level.
    /// </summary>
    private sealed class AttackWatch : IDisposable
    {
        private readonly SceneFixture _app;
        private readonly MultiplayerEventsVisual _visual;
        private readonly IDisposable _frames;
        private string? _attacker;
        private int _burnAt = -1;

        public AttackWatch(SceneFixture app, MultiplayerEventsVisual visual)
        {
            _app = app;
            _visual = visual;
            visual.OnCurrentStateChanged += OnState;
            _frames = app.EachFrame(Read);
        }

        public List<MultiplayerEventState> States { get; } = [];
        /// <summary>The attack row's settled readings, each when it changed.</summary>
        public List<string> Rows { get; } = [];
        public string? SettledRow { get; private set; }
        public string Transit { get; private set; } = "";
        /// <summary>The log's length when the first defence began; -1 before.</summary>
        public int DefenceLine { get; private set; } = -1;
        /// <summary>From the first defence on: (row, ids) of the transit and attacker rows, in the order they changed.</summary>
        public List<(string Row, string Ids)> DuringDefence { get; } = [];
        /// <summary>The dissolve of the transit row's zibbet and of its twin in the attack row (null: none), read at its fullest.</summary>
        public (float? Burning, float? Twin)? Burning { get; private set; }

        private bool Defending => States.Count > 0 && States[^1] == MultiplayerEventState.Defense;

        private void OnState(MultiplayerEventState state)
        {
            States.Add(state);
            if (state == MultiplayerEventState.Defense && DefenceLine < 0) DefenceLine = _app.Logs.Lines.Count;
        }

        private void Read()
        {
            if (_visual._zibbetsSlotsController is { } row && TableStateLines.Settled(row))
            {
                var ids = Ids(row);
                if (ids != SettledRow) Rows.Add(ids);
                SettledRow = ids;
            }
            if (_visual._zibbetsAnimatedSlotsController is { } transit && TableStateLines.Settled(transit))
            {
                var ids = Ids(transit);
                if (ids != Transit && DefenceLine >= 0) DuringDefence.Add(("Transit", ids));
                if (ids != Transit && Defending && ids.Length > 0) _burnAt = _app.Frame + (int)Math.Ceiling(TransitSettleSeconds * 60);
                Transit = ids;
            }
            if (DefenceLine >= 0)
            {
                var attacker = _visual is { DefencePresentation: ZibbetsDefencePresentation defence } ? defence.AttackerRow(_visual) : null;
                if (attacker == null || TableStateLines.Settled(attacker))
                {
                    var ids = attacker == null ? "not shown" : Ids(attacker);
                    if (ids != _attacker) DuringDefence.Add(("Attacker", ids));
                    _attacker = ids;
                }
            }
            if (_burnAt >= 0 && _app.Frame >= _burnAt)
            {
                _burnAt = -1;
                var burning = _visual._zibbetsAnimatedSlotsController?.GetCards().OfType<ZibbetCard>().FirstOrDefault();
                var twin = burning == null ? null : _visual.ZibbetCards.FirstOrDefault(c => c.Zibbet.protoId == burning.Zibbet.protoId);
                if (burning != null) Burning = (Dissolve(burning), Dissolve(twin));
            }
        }

        /// <summary>How far the card's dissolve stands (1: whole, lower: eaten away); null when it is not dissolving.</summary>
        private static float? Dissolve(CardBase? card) =>
            card?.Visuals?.Material is { } m && m.IsKeywordEnabled("_ALPHATEST_ON") ? m.GetFloat("_Disolve_Offset") : null;

        private static string Ids(CardsSlotsController row) =>
            string.Join(",", row.GetCards().OfType<ZibbetCard>().Select(c => c.Zibbet.protoId.ToString(CultureInfo.InvariantCulture)));

        public void Dispose()
        {
            _visual.OnCurrentStateChanged -= OnState;
            _frames.Dispose();
        }
    }
}
