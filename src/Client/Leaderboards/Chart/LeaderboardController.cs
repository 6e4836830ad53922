/*
 * Turns button presses into fetches and the store's answers into list rows. Start wires the
 * buttons, subscribes to the store and sends the first fetches. A press changes _chartMode or
 * _competitionMode, repaints the buttons, hides the panel and then asks the query that fits both
 * modes. The fetch methods hand back no rows: these arrive through the subscriptions, which call
 * UpdateChart to refill _data, and the recycling list reads _data through the three delegate
 * methods. Both modes are read again when an answer arrives, so they decide how it is rated and
 * whether it is drawn.
 */
using Client.Accounts.Tokens;
using Client.Backend.Records;
using Client.Leaderboards.Animation;
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Rows;
using Client.Leaderboards.Store;
using Client.Presentation.Text;
using Client.Session.Game;
using R3;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.RichText;
using Runtime.Scrolling;
using Runtime.Tasks;

namespace Client.Leaderboards.Chart;

/// <summary>
/// The chart screen: the player and team leaderboards as one recycled list of a header row, 3D block rows and text
/// separators, in three views (the top ten with prizes, the top half against the cutoff height, the player's
/// neighbourhood) for two competitions. It reads only the leaderboard store; each view change hides the list panel,
/// refetches, and the answer rebuilds the list and shows the panel again. Answers arrive through the store's
/// subscriptions, which stay alive while the screen is closed. Main thread only.
/// </summary>
internal sealed class LeaderboardController : Component, IRecyclingListDelegate
{
    /// <summary>
    /// Stands in for the score above the first row. It lets a list whose first row is already under
    /// the cutoff still get its separator, which holds as long as the cutoff is not above this
    /// number.
    /// </summary>
    public const long PreviousScoreStart = 10_000_000_000;

    /// <summary>Rows from place 11 on lie past the top ten: the separator stands before the eleventh block row.</summary>
    public const int TopTenRows = 10;

    public RecyclingListView? _scroller;
    public LeaderboardRowTemplate _topHeaderTemplate = RowTemplates.Header;
    public LeaderboardRowTemplate _blockTemplate = RowTemplates.Block;
    public LeaderboardRowTemplate _separatorTemplate = RowTemplates.Separator;
    public SceneObject? _loadingSpinner;
    public UIButton? _backButton, _buttonTop10, _buttonTop50Percent, _buttonMine, _buttonIndividual, _buttonTeam;
    public SceneObject? _eliminationContainer;
    /// <summary>
    /// Texts of the separator rows; the four strings below serve both as view button labels and as
    /// header rows.
    /// </summary>
    public LocalizedString? _top10LocalizedString, _top50LocalizedString;
    public LocalizedString? _top10PlayersLocalizedString, _top50PlayersLocalizedString, _top10TeamsLocalizedString, _top50TeamsLocalizedString;
    public LeaderboardAnimationController? _animationController;

    /// <summary>
    /// Rows in drawing order, header and separators included, so an index here is the list's
    /// dataIndex and not a place in the ranking.
    /// </summary>
    private readonly List<LeaderboardData> _data = [];
    private readonly CompositeDisposable _disposables = new();
    private float _topHeaderHeight, _blockHeight, _separatorHeight;
    private bool _isLoading;
    private CompetitionType _competitionMode = CompetitionType.Individual;
    private RatingType _chartMode = RatingType.Top10;
    /// <summary>
    /// Cutoff heights per competition, 0 until the store delivers them. With 0, a score of 0 or
    /// more counts as top half and no separator appears.
    /// </summary>
    private long _playersTopHalf, _teamsTopHalf;

    /// <summary>
    /// The live list, not a snapshot: UpdateChart clears and refills it.
    /// </summary>
    public IReadOnlyList<LeaderboardData> Data => _data;
    public CompetitionType CompetitionMode => _competitionMode;
    public RatingType ChartMode => _chartMode;
    public bool IsLoading => _isLoading;

    /// <summary>Reads the player's user id; the stored token's unless a test replaces it.</summary>
    internal Func<string?> UserId { get; set; } = static () => JwtStorage.Load() is { } jwt ? JwtUtils.GetSub(jwt.access_token) : null;

    public static IReadOnlyList<Prize> Prizes => PrizeTables.Prizes;
    public static IReadOnlyList<Prize> PrizesTeam => PrizeTables.PrizesTeam;

    private static GameStore? StoreOrNull => GameStore.Instance;

    protected override void Start()
    {
        // The order matters: row heights are read before the list gets its delegate, which reports
        // them, and the subscriptions stand before the first fetch so that its answer is heard.
        InitializeUI();
        InitializeScroller();
        SetupSubscriptions();
        InitializeData().Forget("[LeaderboardController] First fetch");
    }

    /// <summary>
    /// The back button only deactivates the object, so the store subscriptions end here and not on
    /// closing.
    /// </summary>
    protected override void OnDestroy() => _disposables.Dispose();

    private void InitializeUI()
    {
        _topHeaderHeight = _topHeaderTemplate.Height;
        _blockHeight = _blockTemplate.Height;
        _separatorHeight = _separatorTemplate.Height;
        Wire(_backButton, () => SceneObject.SetActive(false));
        Wire(_buttonTop10, OnTop10Clicked);
        Wire(_buttonTop50Percent, OnTop50PercentClicked);
        Wire(_buttonIndividual, OnIndividualClicked);
        Wire(_buttonMine, OnMineClicked);
        Wire(_buttonTeam, OnTeamClicked);
        UpdateButtonTexts();
        UpdateButtons();
    }

    private void Wire(UIButton? button, Action onClick)
    {
        // Passes both the add and the remove action, so the handler can be taken off the button
        // again. A missing button is skipped.
        if (button != null) Subscribe(onClick, h => button.OnClick += h, h => button.OnClick -= h);
    }

    private void InitializeScroller()
    {
        if (_scroller != null) _scroller.Delegate = this;
    }

    private void SetupSubscriptions()
    {
        if (StoreOrNull is not { } store)
        {
            // Without a store the buttons still change state, but InitializeData and Refetch
            // return without asking for anything.
            Log.Error("[LeaderboardController] No leaderboard store in the app: the chart stays empty");
            return;
        }
        // A null answer is skipped and the last known cutoff stays in use.
        store.GetTopPlayersHalfCutoffHeight.Data.Subscribe(h => { if (h != null) _playersTopHalf = h.min_top_half_height; }).AddTo(_disposables);
        store.GetTopTeamsHalfCutoffHeight.Data.Subscribe(h => { if (h != null) _teamsTopHalf = h.min_top_half_height; }).AddTo(_disposables);
        store.GetTopPlayersHalfCutoff.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        store.GetTopTeamsHalfCutoff.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        store.GetPlayersLeaderboard.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        store.GetTeamsLeaderboard.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        // A top-half list is drawn only in the top-half view of its own competition; a full list of the current
        // competition in whatever view is current when it arrives.
        store.GetTopPlayersHalfCutoff.Data.Subscribe(rows =>
        {
            // An answer that comes after the player has moved on, say from the top half to the
            // neighbourhood, is dropped here; the new view has its own fetch.
            if (rows != null && _chartMode == RatingType.Top50 && _competitionMode == CompetitionType.Individual) UpdateChart(LeaderboardItem.FromPlayers(rows));
        }).AddTo(_disposables);
        store.GetTopTeamsHalfCutoff.Data.Subscribe(rows =>
        {
            if (rows != null && _chartMode == RatingType.Top50 && _competitionMode == CompetitionType.Team) UpdateChart(LeaderboardItem.FromTeams(rows));
        }).AddTo(_disposables);
        store.GetPlayersLeaderboard.Data.Subscribe(rows =>
        {
            if (rows != null && _competitionMode == CompetitionType.Individual) UpdateChart(LeaderboardItem.FromPlayers(rows));
        }).AddTo(_disposables);
        store.GetTeamsLeaderboard.Data.Subscribe(rows =>
        {
            if (rows != null && _competitionMode == CompetitionType.Team) UpdateChart(LeaderboardItem.FromTeams(rows));
        }).AddTo(_disposables);
    }

    private async Task InitializeData()
    {
        if (StoreOrNull is not { } store) return;
        store.GetTopPlayersHalfCutoffHeight.Enabled.Value = true;
        await store.GetTopPlayersHalfCutoffHeight.Fetch(null);
        store.GetTopTeamsHalfCutoffHeight.Enabled.Value = true;
        await store.GetTopTeamsHalfCutoffHeight.Fetch(null);
        // Asked for only after both cutoff fetches have completed. It always requests the players'
        // top list; if the player has switched to teams meanwhile, the subscription drops the
        // answer.
        await FetchPlayersTop();
    }

    public int GetNumberOfCells(RecyclingListView list) => _data.Count;

    /// <summary>
    /// The index must lie within _data. A row that is neither block nor header takes the
    /// separator's height, matching the template GetCellView picks for it.
    /// </summary>
    public float GetCellViewSize(RecyclingListView list, int dataIndex) => _data[dataIndex] switch
    {
        BlockData => _blockHeight,
        TopHeaderData => _topHeaderHeight,
        _ => _separatorHeight,
    };

    public RecyclingCellView GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
    {
        var row = _data[dataIndex];
        var (template, name) = row switch
        {
            BlockData block => (_blockTemplate, "[Block] " + block.DisplayName),
            TopHeaderData header => (_topHeaderTemplate, "[TopHeader] " + header.Text),
            SeparatorData separator => (_separatorTemplate, "[Separator] " + separator.Text),
            _ => (_separatorTemplate, "[Separator] "),
        };
        // The list supplies the view for the template, possibly one used before, so name and data
        // are both set on each call. The template must yield a LeaderboardCellView or the cast
        // throws.
        var view = (LeaderboardCellView)list.GetCellView(template);
        view.SceneObject.Name = name;
        view.SetData(row);
        return view;
    }

    public void OnTop10Clicked() => ChangeView(RatingType.Top10, FadeOutAndFetchTop10Data);

    public void OnTop50PercentClicked() => ChangeView(RatingType.Top50, FadeOutAndFetchTop50Data);

    public void OnMineClicked() => ChangeView(RatingType.Mine, FadeOutAndFetchMineData);

    public void OnIndividualClicked() => ChangeCompetition(CompetitionType.Individual, FadeOutAndFetchIndividualData);

    public void OnTeamClicked() => ChangeCompetition(CompetitionType.Team, FadeOutAndFetchTeamData);

    private void ChangeView(RatingType view, Func<Task> fadeOutAndFetch)
    {
        if (_chartMode == view) return;
        // Set before the panel starts to hide, so the buttons respond at once and a list arriving
        // during the hide is already treated by the new view's rules. Choosing the current view
        // again returns above without a fetch.
        _chartMode = view;
        UpdateButtons();
        fadeOutAndFetch().Forget("[LeaderboardController] View change");
    }

    /// <summary>
    /// Has no early return for the current competition: calling it again hides the panel and
    /// refetches. The view is kept, so going from players to teams in the top half shows the teams'
    /// top half.
    /// </summary>
    private void ChangeCompetition(CompetitionType competition, Func<Task> fadeOutAndFetch)
    {
        _competitionMode = competition;
        UpdateButtons();
        fadeOutAndFetch().Forget("[LeaderboardController] Competition change");
    }

    private async Task HidePanel()
    {
        // With no animation controller this completes at once and the fetch follows directly.
        if (_animationController != null) await _animationController.HideAsync(false);
    }

    // The view's own row of the fetch table, with the competition that is current once the panel is hidden.
    private async Task FadeOutAndFetchTop10Data()
    {
        // The wait comes before the mode is read. If Top 10 is pressed and Team follows during the
        // hide, both presses end in FetchTeamsTop, and no players list is requested.
        await HidePanel();
        await (_competitionMode == CompetitionType.Team ? FetchTeamsTop() : FetchPlayersTop());
    }

    private async Task FadeOutAndFetchTop50Data()
    {
        await HidePanel();
        await (_competitionMode == CompetitionType.Team ? FetchTeams50Percent() : FetchPlayers50Percent());
    }

    private async Task FadeOutAndFetchMineData()
    {
        await HidePanel();
        await (_competitionMode == CompetitionType.Team ? FetchTeamsMine() : FetchPlayersMine());
    }

    // The competition's own column, with the view that is current once the panel is hidden.
    private async Task FadeOutAndFetchIndividualData()
    {
        await HidePanel();
        await (_chartMode switch
        {
            RatingType.Top50 => FetchPlayers50Percent(),
            RatingType.Mine => FetchPlayersMine(),
            _ => FetchPlayersTop(),
        });
    }

    private async Task FadeOutAndFetchTeamData()
    {
        await HidePanel();
        await (_chartMode switch
        {
            RatingType.Top50 => FetchTeams50Percent(),
            RatingType.Mine => FetchTeamsMine(),
            _ => FetchTeamsTop(),
        });
    }

    public Task FetchPlayersTop() => Refetch(StoreOrNull?.GetPlayersLeaderboard, new GetLeaderboardParams { top = true });
    public Task FetchPlayersMine() => Refetch(StoreOrNull?.GetPlayersLeaderboard, new GetLeaderboardParams { top = false });
    public Task FetchPlayers50Percent() => Refetch(StoreOrNull?.GetTopPlayersHalfCutoff, null);
    public Task FetchTeamsTop() => Refetch(StoreOrNull?.GetTeamsLeaderboard, new GetLeaderboardParams { top = true });
    public Task FetchTeamsMine() => Refetch(StoreOrNull?.GetTeamsLeaderboard, new GetLeaderboardParams { top = false });
    public Task FetchTeams50Percent() => Refetch(StoreOrNull?.GetTopTeamsHalfCutoff, null);

    private static Task Refetch<T>(Backend.Queries.UseQuery<T, T, GetLeaderboardParams?>? query, GetLeaderboardParams? variables)
    {
        // A missing store gives a null query and a completed task, so callers can await without a
        // check. The query is enabled before it is asked.
        if (query == null) return Task.CompletedTask;
        query.Enabled.Value = true;
        return query.Refetch(variables);
    }

    /// <summary>The five buttons' interactable states for the current competition and view, then their labels.</summary>
    public void UpdateButtons()
    {
        var team = _competitionMode == CompetitionType.Team;
        SetInteractable(_buttonIndividual, team);
        SetInteractable(_buttonTeam, !team);
        SetInteractable(_buttonTop10, _chartMode != RatingType.Top10);
        SetInteractable(_buttonTop50Percent, _chartMode != RatingType.Top50);
        SetInteractable(_buttonMine, _chartMode != RatingType.Mine);
        if (GameSessionInfo.Instance is { CurrentGameData: { } game } && _buttonMine != null)
        {
            _buttonMine.SceneObject.SetActive(true);
            // Must follow the general states above, which would otherwise switch the button back
            // on. In the team competition a player whose game names no team has no neighbourhood
            // to show, so the button is refused.
            if (team && string.IsNullOrEmpty(game.team)) _buttonMine.Interactable = false;
        }
        // Painting comes after the interactable states are final, because Paint reads them to
        // choose between the open and the refused look.
        ChartButtonLook.Paint(_buttonIndividual, !team);
        ChartButtonLook.Paint(_buttonTeam, team);
        ChartButtonLook.Paint(_buttonTop10, _chartMode == RatingType.Top10);
        ChartButtonLook.Paint(_buttonTop50Percent, _chartMode == RatingType.Top50);
        ChartButtonLook.Paint(_buttonMine, _chartMode == RatingType.Mine);
        UpdateButtonTexts();
    }

    private static void SetInteractable(UIButton? button, bool on)
    {
        if (button != null) button.Interactable = on;
    }

    public void UpdateButtonTexts()
    {
        var team = _competitionMode == CompetitionType.Team;
        // The labels follow the competition, not the view, so both buttons change together when
        // players and teams are swapped.
        SetLabel(_buttonTop10, team ? _top10TeamsLocalizedString : _top10PlayersLocalizedString);
        SetLabel(_buttonTop50Percent, team ? _top50TeamsLocalizedString : _top50PlayersLocalizedString);
    }

    private static void SetLabel(UIButton? button, LocalizedString? text)
    {
        if (button?.SceneObject.GetComponentInChildren<RichTextLabel>(includeInactive: true) is { } label && text != null)
            label.Text = LeaderboardTexts.Shape(text.Value);
    }

    public void UpdateLoader(bool isLoading)
    {
        // Fed by the four list queries; the cutoff height queries do not touch the loading line.
        _isLoading = isLoading;
        _loadingSpinner?.SetActive(isLoading);
    }

    /// <summary>
    /// Uses the current competition to choose the prizes, so the items must belong to that
    /// competition.
    /// </summary>
    public List<LeaderboardItemWithResult> AllocatePrizes(IReadOnlyList<LeaderboardItem> items) =>
        PrizeTables.AllocatePrizes(items, _competitionMode);

    /// <summary>Rebuilds the rows from a received list, rated for the current view, and shows the list from its top.</summary>
    public void UpdateChart(IReadOnlyList<LeaderboardItem> items)
    {
        // Read once per rebuild and compared with each row below; a null or empty id marks no row
        // as the player's own.
        var userId = UserId();
        _data.Clear();
        var team = _competitionMode == CompetitionType.Team;
        var cutoff = team ? _teamsTopHalf : _playersTopHalf;
        List<LeaderboardItemWithResult> rated;
        switch (_chartMode)
        {
            case RatingType.Top10:
                rated = AllocatePrizes(items);
                _data.Add(new TopHeaderData { Text = Text(team ? _top10TeamsLocalizedString : _top10PlayersLocalizedString) });
                break;
            case RatingType.Top50:
                _data.Add(new TopHeaderData { Text = Text(team ? _top50TeamsLocalizedString : _top50PlayersLocalizedString) });
                // The cutoff itself is inside the top half: with a cutoff of 500, a score of 500
                // is rated Top50 and 499 Regular.
                rated = [.. items.Select(i => new LeaderboardItemWithResult(i, i.Score >= cutoff ? Rating.Top50 : Rating.Regular, 0))];
                break;
            // The neighbourhood has no header, prizes or separators, so an empty answer leaves the
            // list empty; the other two views keep their header row.
            default:
                rated = [.. items.Select(i => new LeaderboardItemWithResult(i, Rating.Regular, 0))];
                break;
        }
        var previousScore = PreviousScoreStart;
        var counter = TopTenRows;
        foreach (var item in rated)
        {
            // Email addresses in names are hidden before they reach the row or its object name. A
            // negative score is shown as 0, since casting it to ulong would wrap to a huge number.
            // The reward is filled only in the top ten view.
            var block = new BlockData
            {
                DisplayName = TextUtils.HideEmail(item.Name ?? ""),
                GameAddress = item.GameAddress,
                Height = item.Score < 0 ? 0UL : (ulong)item.Score,
                Reward = _chartMode == RatingType.Top10 ? item.PrizeAmount : null,
                Rating = item.Rating,
                IsCurrentUser = item.Id is { } id && userId is { Length: > 0 } && id.ToString("D") == userId,
            };
            // Marks the step from at or above the cutoff to below it. With a cutoff of 500 and
            // scores 700, 500, 300 the separator lands before 300. If the first score is 300, the
            // start value counts as above, and the separator follows the header. This relies on
            // scores in descending order; each further drop across the cutoff would add another
            // separator.
            if (_chartMode == RatingType.Top50 && item.Score < cutoff && previousScore >= cutoff)
                _data.Add(new SeparatorData { Text = Text(_top50LocalizedString) });
            // The counter falls from 10 by one per block, reaching 0 at the eleventh, and goes
            // negative afterwards, so the separator appears once. A list of exactly ten rows gets
            // none.
            if (_chartMode == RatingType.Top10 && counter == 0)
                _data.Add(new SeparatorData { Text = Text(_top10LocalizedString) });
            _data.Add(block);
            previousScore = item.Score;
            counter--;
        }
        if (_eliminationContainer != null)
        {
            var game = GameSessionInfo.Instance?.CurrentGameData;
            // Shown only in the neighbourhood view, when there is no current game or its
            // tournament is not available. It is set here, so it changes when a list is drawn and
            // not at the button press.
            _eliminationContainer.SetActive(_chartMode == RatingType.Mine && (game == null || !game.tournamentAvailable));
        }
        // The list must be told after each refill, or it would keep working with the indexes of
        // the old rows.
        _scroller?.ReloadData();
        // Brings back the panel that a view or competition change has hidden, once the new rows
        // are in place.
        _animationController?.ShowAsync(false).Forget("[LeaderboardController] Show");
    }

    private static string Text(LocalizedString? text) => text == null ? "" : LeaderboardTexts.Shape(text.Value);
}
