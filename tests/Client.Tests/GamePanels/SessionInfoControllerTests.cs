/*
 * Checks the run-information panel through its controller, which keeps a row per combination and
 * listens to the events of the session context. The constructor builds a new panel with a fake
 * attack presentation and a sound recorder, then runs three frames before the test body starts.
 * Tests raise block or UI events, or call the tab and pointer handlers, and read the rows and the
 * recorded lists. The multiplier table is a field read through a delegate, so a test swaps the
 * table first and raises the block start second.
 */
using Client.Backend.Records;
using Client.GamePanels.PanelKit;
using Client.GamePanels.RunInfo;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Tests.CardTable;

namespace Client.Tests.GamePanels;

public sealed class SessionInfoControllerTests : CardTableLoopTest
{
    private readonly BlockSessionContext _context;
    private readonly Attacks _attacks = new();
    private readonly RecordedSounds _sounds = new();
    private Dictionary<Combination, float> _multipliers = new();
    private readonly SessionInfoController _info;
    private readonly SessionInfoPanelUI _panel;

    public SessionInfoControllerTests()
    {
        _context = PanelTestKit.Context();
        _context.MultiplayerEventsVisual = _attacks;
        _info = RunInfoPanelBuilder.Create(PanelTestKit.Canvas(), _context);
        // The lambda reads the field at call time, so a test can assign a whole new dictionary
        // later and the controller sees it at its next read.
        _info.PermanentCombos = () => _multipliers;
        _panel = _info.GetComponent<SessionInfoPanelUI>()!;
        _panel.Sounds = _sounds;
        Loop.RunFrames(3);
    }

    public static TheoryData<Combination, float, string> Multipliers => new()
    {
        { Combination.OnePair, 2f, "x2" },
        { Combination.Flush, 1.5f, "x1.5" },
        { Combination.Straight, 0.25f, "x0.25" },
        { Combination.HighCard, 1f, "x1" },
    };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void Each_row_shows_its_permanent_multiplier_and_x1_where_the_backend_names_none(Combination combination, float multiplier, string text)
    {
        // The table is still empty here, so this pins the x1 fallback before a single entry is
        // added.
        Assert.All(_info.Sections.Values, row => Assert.Equal("x1", row.MultText));
        _multipliers = new() { [combination] = multiplier };

        _context.LocalGameEvents.RaiseBlockStarted(new GameData(), false);

        Assert.Equal(text, _info.Sections[combination].MultText);
        Assert.All(_info.Sections.Where(s => s.Key != combination), s => Assert.Equal("x1", s.Value.MultText));
    }

    [Fact]
    public void A_failed_multiplier_read_leaves_the_rows_as_they_were()
    {
        _multipliers = new() { [Combination.OnePair] = 3f };
        _info.UpdateCombinationsInfo();
        _info.PermanentCombos = () => throw new InvalidOperationException("backend down");

        // The read now throws inside the event handler. The exception must not escape from the
        // raise, and the x3 written by the earlier update must survive.
        _context.LocalGameEvents.RaiseBlockStarted(new GameData(), false);

        Assert.Equal("x3", _info.Sections[Combination.OnePair].MultText);
    }

    [Fact]
    public void Rows_run_from_the_highest_combination_down_with_the_secret_ones_last_on_their_own_tab()
    {
        Assert.Equal(Enum.GetValues<Combination>().Where(c => c != Combination.None).OrderByDescending(c => (int)c),
            SessionInfoController.RowOrder([]));
        Assert.Equal(Combination.FlushFive, SessionInfoController.RowOrder([]).First());
        // TakeLast(3) is compared in sequence, so the three secret combinations must close the
        // list in the same order in which Secrets names them.
        Assert.Equal(RunInfoPanelBuilder.Secrets, SessionInfoController.RowOrder(RunInfoPanelBuilder.Secrets).TakeLast(3));

        var shown = _info.Sections.Where(s => s.Value.SceneObject.ActiveSelf).Select(s => s.Key).ToList();
        Assert.Equal(10, shown.Count);
        Assert.DoesNotContain(Combination.FlushFive, shown);

        _panel.OnSecretButtonClicked();
        // Both sides are sorted because only the set of visible rows matters here, not the order
        // in which Sections yields them.
        Assert.Equal(RunInfoPanelBuilder.Secrets.Order(), _info.Sections.Where(s => s.Value.SceneObject.ActiveSelf).Select(s => s.Key).Order());
        Assert.Equal(["tab switch"], _sounds.Played);
    }

    [Fact]
    public void Pressing_the_active_tab_only_sounds_not_enough_money()
    {
        // The main tab is active from the start, so this press changes nothing and the ten main
        // rows stay visible.
        _panel.OnMainButtonClicked();

        Assert.True(_panel.isMainTabActive);
        Assert.Equal(["not enough money"], _sounds.Played);
        Assert.Equal(10, _info.Sections.Values.Count(r => r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_chained_row_shows_the_normal_background_after_release_and_the_chained_one_after_the_pointer_leaves()
    {
        _info.SetChainedCombo([Combination.Flush]);
        var row = _info.Sections[Combination.Flush];
        // Taken while the row is chained, to compare with once the pointer has left.
        var chained = row.Background;
        Assert.True(row.IsChained);
        Assert.True(_info.ButtonInEffect);

        row.OnPointerDown();
        Assert.True(row.TooltipShown);
        row.OnPointerUp();
        // Release hides the tooltip and falls back to the default background although the row is
        // still chained; only the pointer's exit brings the chained look back.
        Assert.Equal((false, row._backgroundDefault), (row.TooltipShown, row.Background));
        row.OnPointerExit();
        Assert.Equal(chained, row.Background);

        _info.SetChainedCombo([]);
        Assert.False(_info.ButtonInEffect);
    }

    [Fact]
    public void With_zibbet_131_applied_a_played_combination_is_recorded_once()
    {
        _attacks.Applied131 = true;
        var block = new CalculatedBlock { combination = Combination.Flush };
        _context.LocalGameEvents.RaiseBlockFinalized(block, false);
        // The same block is finalized twice. SetAffectedCombo replaces the whole list, so a
        // duplicate would show up only if the controller itself handed over a list with Flush in
        // it twice.
        _context.LocalGameEvents.RaiseBlockFinalized(block, false);

        Assert.Equal([Combination.Flush], _attacks.Recorded);
        Assert.Same(_info, _attacks.SessionInfoController);
    }

    [Fact]
    public void Each_open_request_toggles_the_panel()
    {
        _context.LocalUIEvents.RaiseSessionInfoOpen();
        Assert.True(_info.Opened);
        _context.LocalUIEvents.RaiseSessionInfoOpen();
        Assert.False(_info.Opened);
    }

    private sealed class Attacks : IMultiplayerEventsVisual, IRunInfoAttackPresentation
    {
        public bool Applied131 { get; set; }
        public List<Combination> Recorded { get; private set; } = [];
        public SessionInfoController? SessionInfoController { get; set; }
        public ushort DiscardsOffset { get; set; }

        /// <summary>
        /// Returns a copy, so changing the result cannot alter Recorded; only SetAffectedCombo can.
        /// </summary>
        public List<Combination> GetAffectedCombo(uint protoId) => [.. Recorded];

        public void SetAffectedCombo(List<Combination> combinations, uint protoId) => Recorded = combinations;

        public void SetAffectedData(IReadOnlyList<Card> cards, uint protoId)
        {
        }

        public bool ZibbetApplied(uint protoId, out Zibbet? zibbet)
        {
            // No zibbet is handed out even when the answer is true, so the caller has to manage
            // with the boolean alone.
            zibbet = null;
            return Applied131 && protoId == 131;
        }
    }
}
