using System.Globalization;
using Client.Backend.Config;
using Client.CardTable.Cards;
using Client.CardTable.Slots;
using Client.DevTools.StateLines;
using Client.GamePanels.Multiplayer;
using Client.Tests.BlockStack.Scroller;
using Client.Tests.GamePanels.Defence;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Logging;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>
/// Every catalogue attack zibbet against the player, on the windowed scene fixture: the engine's scenario has a bot just
/// below attack (four zibbets a message), the autoplayer holds the block until the intake's poll has caught it and the
/// attack row has filled, and the next block start shows what hit the player. A scenario step waits out the block that
/// carries the attack applied at its start, so the messages land every other block. The caught rows
/// ("caught-IDS.png") and each effect ("attack-ID.png") go to artifacts/attacks; a few stand against references.
/// </summary>
[Trait("Lane", "2")]
public sealed class ReceivedAttacksSceneTests
{
    // 140 ends an attack when it forces the play, so it comes last in its message; 126 shows only in the scoring, and
    // 128 deals the hand face down as soon as its attack is caught, with no step at block start.
    private static readonly uint[][] Messages =
    [
        [123, 124, 125, 127], [126, 129, 128, 130], [131, 132, 133, 135], [134, 136, 137, 139], [138, 141, 142, 143], [200, 140],
    ];

    private static readonly uint[] WithoutEffectShot = [126];

    // The own block's band with the attack cards over it, where every attack is seen first; the neighbours' blocks
    // (bots of changing order) and the limit's counting label stay out of the comparison.
    private const int OwnBlockTop = 226, OwnBlockBottom = 300;

    /// <summary>Frames a catch, a filled row or an effect's picture may take: a message lands every other block.</summary>
    private const int CatchFrames = 60 * 60, RowFrames = 30 * 60, EffectFrames = 60 * 60;

    [Fact]
    public void Each_attack_zibbet_is_caught_mid_block_and_its_effect_shown_at_the_next_block_start()
    {
        var shots = RepoPaths.FreshArtifacts("attacks");
        LaunchEnvironment.Current = LaunchEnvironment.Current with { AttackShotsFolder = shots };
        try
        {
            Run(shots);
        }
        finally
        {
            LaunchEnvironment.Current = LaunchEnvironment.Current with { AttackShotsFolder = null };
        }
    }

    private static void Run(string shots)
    {
        var scenario = string.Join(";", Messages.Select(m => "below:" + string.Join(",", m)));
        // A block waits at most 12 s: the step's first poll and the catching one 3 s later. The other bots hold still, and
        // the own game's made-up name is the same in every run, so the effects' pictures repeat.
        using var app = new SceneFixture(new SceneRunOptions
        {
            DataFolder = StackRun.KnownGuest("attacks"),
            Autoplay = true,
            AwaitAttackSeconds = 12,
            Bots = 60,
            GameSeed = "smoke",
            WorldScenario = scenario,
            WorldPace = (3600, 3600),
            Verbose = ["WorldModule", "MPEventsHelper"],
            Windowed = true,
            DrawShotsOnly = true,
        });
        using var catches = new CatchWatch(app);
        var visual = app.UntilFound<MultiplayerEventsVisual>(60 * 60);
        using var rows = new RowWatch(app, visual);

        for (int i = 0; i < Messages.Length; i++)
        {
            var message = Messages[i];
            app.Until(() => catches.Frames.Count > i, CatchFrames, $"catch {i + 1}");
            // The caught zibbets join the row behind those of an attack caught a block earlier, which stand until a block
            // start with nothing pending: the row has filled when it ends with the message's zibbets.
            var caughtAt = catches.Frames[i];
            var tail = "," + string.Join(",", message);
            app.Until(() => rows.Readings.Any(r => r.Frame >= caughtAt && ("," + r.Ids).EndsWith(tail, StringComparison.Ordinal)), RowFrames,
                $"the attack row filling with {string.Join(",", message)} after catch {i + 1}");
            app.Shot(Path.Combine(shots, "caught-" + string.Join("-", message) + ".png"));
            var lines = app.Logs.Lines;
            var caughtLine = lines.Select((l, n) => (l, n)).Where(x => x.l.Contains(DefenceSceneTests.Caught, StringComparison.Ordinal)).ElementAt(i).n;
            DefenceSceneTests.AssertCaughtByTheNextPoll(lines, caughtLine);
        }

        foreach (var id in Messages.SelectMany(m => m).Except(WithoutEffectShot))
        {
            var name = "attack-" + id.ToString(CultureInfo.InvariantCulture);
            var path = Path.Combine(shots, name + ".png");
            app.Until(() => File.Exists(path) && new FileInfo(path).Length > 0, EffectFrames, "the picture " + path, every: 10);
            Assert.True(app.LinesContaining("[AttackShots] Screenshot " + name) > 0, $"No \"{name}\" shot was said. Last lines:\n{app.Tail(60)}");
        }

        File.WriteAllLines(Path.Combine(shots, "game-output.txt"), app.Logs.Lines);
        // Every message was shown twice: caught mid-block, then applied at the next block start.
        Assert.True(app.LinesContaining("[MPEventsHelper] ShowAttack") >= 2 * Messages.Length, app.Tail(120));
        Assert.DoesNotContain(app.Logs.Lines, l => l.Contains("is chained by an attack", StringComparison.Ordinal));
        foreach (var id in new[] { 139, 143 })
            StackRun.CheckReference("attack-" + id, Path.Combine(shots, $"attack-{id}.png"), tolerance: 40, OwnBlockTop, OwnBlockBottom);
    }

    /// <summary>The frames at which the intake's poll said it caught an attack, in order.</summary>
    private sealed class CatchWatch : ILogSink, IDisposable
    {
        private readonly SceneFixture _app;
        private readonly List<int> _frames = [];
        private readonly IDisposable _registration;

        public CatchWatch(SceneFixture app)
        {
            _app = app;
            _registration = Log.AddSink(this);
        }

        public IReadOnlyList<int> Frames
        {
            get { lock (_frames) return _frames.ToArray(); }
        }

        void ILogSink.Write(in LogEntry entry)
        {
            if (!entry.Message.Contains(DefenceSceneTests.Caught, StringComparison.Ordinal)) return;
            lock (_frames) _frames.Add(_app.Frame);
        }

        public void Dispose() => _registration.Dispose();
    }

    /// <summary>The attack row's readings once its cards have reached their slots, read every frame, each kept with its
    /// frame when it changed.</summary>
    private sealed class RowWatch : IDisposable
    {
        private readonly IDisposable _frames;
        private string? _last;

        public RowWatch(SceneFixture app, MultiplayerEventsVisual visual)
        {
            _frames = app.EachFrame(() =>
            {
                if (visual._zibbetsSlotsController is not { } row || !TableStateLines.Settled(row)) return;
                var ids = Ids(row);
                if (ids != _last) Readings.Add((app.Frame, ids));
                _last = ids;
            });
        }

        public List<(int Frame, string Ids)> Readings { get; } = [];

        private static string Ids(CardsSlotsController row) =>
            string.Join(",", row.GetCards().OfType<ZibbetCard>().Select(c => c.Zibbet.protoId.ToString(CultureInfo.InvariantCulture)));

        public void Dispose() => _frames.Dispose();
    }
}
