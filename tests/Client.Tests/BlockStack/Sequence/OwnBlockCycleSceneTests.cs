using System.Numerics;
using Client.BlockStack.Animations;
using Client.Session.Game;
using Client.TableView;
using Client.Tests.BlockStack.Scroller;
using Client.Tests.Scenes;

namespace Client.Tests.BlockStack.Sequence;

/// <summary>
/// The own block's whole cycle under the scripted pointer on the windowed scene fixture: the stack opens its gap and
/// the own block presents itself, the hand is dealt, the first block is won (two low cards discarded, then the best
/// five played) (its receipt is printed, claimed, and the coins fly to the balance), the second is lost with one low
/// card (the loss figure stands on the block and the camera shakes), and the third block starts. The cycle is read
/// from the block stack's events, the receipt, the loss figure and the camera each frame, and its stages are compared
/// with their references (artifacts/own-block-cycle).
/// </summary>
public sealed class OwnBlockCycleSceneTests
{
    private static readonly (int X, int Y) Discard = (153, 666);
    private const string CardSelected = "Processing card selection. Value - True";

    [Fact]
    public void Two_blocks_are_played_through_the_bar_one_won_and_one_lost_and_the_next_block_starts()
    {
        // The own game's made-up name is the same in every run, so the stages' pictures repeat.
        using var run = new TableRun("own-block-cycle", StackRun.Options("own-block-cycle") with { HoldAtBlock = 0 });
        var shots = run.Shots;
        using var cycle = new CycleWatch(run.App);

        // The first block: the own block presented in its gap, then the hand dealt.
        run.WaitFor(() => cycle.Presented.Count >= 1, 60, "the own block presented");
        Assert.True(cycle.Presented[0], "The presented own block is not the stack's centred one");
        // The stage's picture is taken before the first click, so no selection shows on it.
        run.WaitForFile(Path.Combine(shots, "presented-1.png"));
        run.WaitForCount("[TableState] Hand ", 1, 40);
        var hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        Assert.Equal(8, hand.Count);

        // Won: the two lowest cards discarded (the seeded deck then deals a winning pair), then pairs and higher
        // groups first and the highest ranks.
        run.ClickUntil((hand[^1].X, hand[^1].Y), CardSelected);
        run.ClickUntil((hand[^2].X, hand[^2].Y), CardSelected);
        run.ClickUntil(Discard, "[GameplayPanelUI] ");
        run.WaitForCount("[TableState] Hand ", 2, 40);
        hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        var best = hand.GroupBy(c => c.Price).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g).Take(5).ToList();
        PlayAndClaim(run, cycle, best, 1, won: true);
        run.WaitFor(() => cycle.CoinFlights >= 1, 60, "the coins flying");
        run.WaitFor(() => cycle.NextBlocks >= 1, 60, "the next block starting");

        // Lost: one low card against the limit.
        run.WaitForFile(Path.Combine(shots, "presented-2.png"));
        run.WaitForCount("[TableState] Hand ", 3, 40);
        hand = TableRun.Entries(run.LastLine("[TableState] Hand "));
        PlayAndClaim(run, cycle, [hand.OrderBy(c => c.Price).First()], 2, won: false);
        run.WaitFor(() => cycle.LossFigureSeen, 60, "the loss figure");
        run.WaitFor(() => cycle.ShakePeak is not null, 60, "the loss figure gone");
        var peak = cycle.ShakePeak!.Value;
        Assert.True(peak > 0.01, $"the camera did not shake during the loss (peak {peak})");

        // The next block starts: presented again and dealt.
        run.WaitFor(() => cycle.Presented.Count >= 3, 60, "the third block presented");
        run.WaitForCount("[TableState] Hand ", 4, 60);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("ERROR [Block", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)
            && !l.Contains("OperationCanceledException", StringComparison.Ordinal));

        foreach (var (name, tolerance) in new[] { ("presented-1", 8.0), ("dealt-1", 8.0), ("receipt-1", 6.0), ("coins-1", 12.0), ("loss-2", 14.0),
                     ("presented-3", 10.0) })
        {
            var path = Path.Combine(shots, name + ".png");
            run.WaitForFile(path);
            StackRun.CheckReference("own-block-cycle-" + name, path, tolerance, top: 0, bottom: null);
        }
    }

    private static void PlayAndClaim(TableRun run, CycleWatch cycle, List<(string Id, int X, int Y, int Price)> cards, int block, bool won)
    {
        foreach (var card in cards.OrderByDescending(c => c.X)) run.ClickUntil((card.X, card.Y), CardSelected);
        run.ClickUntil(TableRun.Play, "[TableState] Played ");
        run.WaitForCount("[TableState] Scored ", block, 60);
        run.WaitFor(() => cycle.Receipts.Count >= block, 60, $"receipt {block} printed");
        Assert.Equal(won, cycle.Receipts[block - 1]);
        run.ClaimThroughReceipt(block);
    }

    /// <summary>
    /// The own block's cycle as the game shows it: each start presentation (whether the stack stands on the own block
    /// then), each scored hand's receipt once it can be claimed (won or lost), the coins' flights, the next blocks'
    /// starts, and the loss figure with the camera rig's largest offset from where it stood when the block began to
    /// finish.
    /// </summary>
    private sealed class CycleWatch : IDisposable
    {
        private readonly BlockSessionContext _context;
        private readonly IDisposable _frames;
        private bool _receiptPending, _figureShown;
        private float _peak;
        private Vector3 _rest;

        public CycleWatch(SceneFixture app)
        {
            _context = app.UntilFound<BlockSessionContext>(60 * 60, c => c.Mode == GameSessionController.GameMode.Game);
            var bus = _context.ScrollEvents;
            bus.OnStartingAnimationFinished += OnPresented;
            bus.OnFinishingAnimationStarted += OnFinishing;
            bus.OnParticlesTrigger += OnCoins;
            bus.OnFinishingAnimationFinished += OnNextBlock;
            _context.LocalGameEvents.OnHandAnimationFinished += OnScored;
            _frames = app.EachFrame(Read);
        }

        /// <summary>Per presentation: the stack stood on the own block.</summary>
        public List<bool> Presented { get; } = [];
        /// <summary>Per claimable receipt: the block was won.</summary>
        public List<bool> Receipts { get; } = [];
        public int CoinFlights { get; private set; }
        public int NextBlocks { get; private set; }
        public bool LossFigureSeen { get; private set; }
        /// <summary>The camera rig's largest offset while the last loss figure stood; null until it has gone.</summary>
        public float? ShakePeak { get; private set; }

        private Runtime.Core.Transform? CameraRig => _context.Camera?.Transform.Parent;

        private void OnPresented() => Presented.Add(GameView.Of(_context)?.ScrollController?.PlayerSelected ?? false);
        private void OnScored() => _receiptPending = true;
        private void OnCoins() => CoinFlights++;
        private void OnNextBlock() => NextBlocks++;

        private void OnFinishing()
        {
            _figureShown = false;
            _peak = 0f;
            _rest = CameraRig?.Position ?? Vector3.Zero;
        }

        private void Read()
        {
            if (_receiptPending && GameView.Of(_context)?.ScrollController?.OwnReceipt is { CanClaim: true } receipt)
            {
                _receiptPending = false;
                Receipts.Add(receipt.BlockResult.finalized);
            }
            var figure = Runtime.Core.SceneObject.FindObjectOfType<AnimationLoseMBP>();
            if (figure != null && !_figureShown)
            {
                _figureShown = LossFigureSeen = true;
                ShakePeak = null;
            }
            if (_figureShown && CameraRig is { } rig) _peak = MathF.Max(_peak, Vector3.Distance(rig.Position, _rest));
            if (_figureShown && figure == null)
            {
                _figureShown = false;
                ShakePeak = _peak;
            }
        }

        public void Dispose()
        {
            var bus = _context.ScrollEvents;
            bus.OnStartingAnimationFinished -= OnPresented;
            bus.OnFinishingAnimationStarted -= OnFinishing;
            bus.OnParticlesTrigger -= OnCoins;
            bus.OnFinishingAnimationFinished -= OnNextBlock;
            _context.LocalGameEvents.OnHandAnimationFinished -= OnScored;
            _frames.Dispose();
        }
    }
}
