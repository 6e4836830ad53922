/*
 * Drives the leaderboard from two state fields, the competition and the view, which the click
 * handlers set before they switch the layout and fetch. Fetch methods only start store queries;
 * the answers come back through the subscriptions made in Start, which drop rows of the other
 * competition and pass the rest to UpdateChart. That method ranks the rows through PrizeTables and
 * rebuilds the list from template clones. OnEnable has to find the elements first, since the
 * handlers, the loader and the chart work on the fields it fills. Elements are optional: a missing
 * one is skipped.
 */
using System.Globalization;
using Client.Accounts.Tokens;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.Leaderboards.Chart;
using Client.Leaderboards.Prizes;
using Client.Leaderboards.Store;
using Client.Presentation.Device;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Game;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Tasks;
using Runtime.UIDocuments;
using Color = Runtime.Rendering.Color;

namespace Client.Leaderboards.Document;

/// <summary>
/// The full-screen leaderboard of a UI document: players or teams in the views Top 10 (medal rows with prizes), Top 50 %
/// (a divider at the cutoff) and Mine (the player's neighbourhood). Every row is a clone of a template chosen by its
/// rating and by whether it is the player's own; the whole list is rebuilt on every answer. It opens when its object is
/// activated (restarting in players, Top 10) and its back button deactivates the object. Main thread only.
/// </summary>
internal sealed class LeaderBoardController : Component
{
    public const float BaselineDPI = 160f;
    public const float LowDensityDPI = 110f;
    public const int HandlerWaitMs = 200;
    public const float TopTenPadding = 65f;
    public const float ListPadding = 13f;
    /// <summary>
    /// Stands for the score before the first row. It must exceed any real cutoff, so that a list
    /// whose first row is already below the cutoff still gets its divider: with a cutoff of 40 and
    /// a first score of 35, 35 &lt; 40 and 10,000,000,000 &gt;= 40 both hold.
    /// </summary>
    public const long PreviousScoreStart = 10_000_000_000;
    private static readonly CultureInfo Prices = CultureInfo.GetCultureInfo("en-US");
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    public UIDocument? document;
    public MarkupDocument? blockGoldTemplate, blockSilverTemplate, blockBronzeTemplate, blockTop10Template, blockTop50Template,
        blockMeTemplate, blockRegularTemplate, dividerTemplate;
    public string dividerText50 = "";
    public string dividerText10 = "";
    public SlotsScrollController? _scrollController;
    public Color yellowButtonColor = new(1f, 0.698f, 0.318f, 1f);

    private VisualElement? contentWrapper, listContainer, buttonsContainer, eliminationContainer, backButton;
    private ScrollView? scrollView;
    private LoadingSpinner? loadingSpinner;
    private VisualElement? buttonTop10, buttonTop50Percent, buttonIndividual, buttonMine, buttonTeam;
    private VisualElement? backgroundImage, backgroundImageTeams;
    /// <summary>
    /// Holds the store subscriptions from Start until OnDestroy, so they outlive closing and
    /// reopening; the click handlers are owned per enabling instead.
    /// </summary>
    private readonly CompositeDisposable _disposables = new();
    private CompetitionType competitionMode = CompetitionType.Individual;
    private RatingType chartMode = RatingType.Top10;
    /// <summary>
    /// Lowest score of the top half for each competition, filled by the height subscriptions. While
    /// it is 0, no score of zero or more is below it and the Top 50 view draws no divider.
    /// </summary>
    private long playersTopHalf, teamsTopHalf;
    /// <summary>
    /// The last state given to UpdateLoader, kept so that the top-half queries can re-apply it
    /// without changing it.
    /// </summary>
    private bool isLoading;

    public CompetitionType CompetitionMode => competitionMode;
    public RatingType ChartMode => chartMode;
    public VisualElement? ListContainer => listContainer;
    public VisualElement? EliminationContainer => eliminationContainer;

    /// <summary>Reads the player's user id; the stored token's unless a test replaces it.</summary>
    internal Func<string?> UserId { get; set; } = static () => JwtStorage.Load() is { } jwt ? JwtUtils.GetSub(jwt.access_token) : null;

    public static IReadOnlyList<Prize> Prizes => PrizeTables.Prizes;
    public static IReadOnlyList<Prize> PrizesTeam => PrizeTables.PrizesTeam;

    private static GameStore? StoreOrNull => GameStore.Instance;

    /// <summary>
    /// Runs at each activation: looks the elements up again, registers the handlers and resets the
    /// view to players, Top 10. The mode fields are set before UpdateButtons, which reads them, and
    /// the fetch is started last without being awaited.
    /// </summary>
    protected override void OnEnable()
    {
        if (document == null) return;
        var root = document.RootVisualElement;
        contentWrapper = root.Q("Wrapper");
        listContainer = root.Q("Content");
        buttonsContainer = root.Q("ButtonContainer");
        eliminationContainer = root.Q("EliminationWrapper");
        backButton = root.Q("BackButton");
        scrollView = root.Q<ScrollView>();
        loadingSpinner = root.Q<LoadingSpinner>("LoadingSpinner");
        buttonTop10 = buttonsContainer?.Q("Top10");
        buttonTop50Percent = buttonsContainer?.Q("Top50");
        buttonIndividual = buttonsContainer?.Q("Individual");
        buttonMine = buttonsContainer?.Q("Me");
        buttonTeam = buttonsContainer?.Q("Team");
        backgroundImage = root.Q("BackgroundImage");
        backgroundImageTeams = root.Q("BackgroundImageTeams");
        if (eliminationContainer != null) Place(eliminationContainer, 0f, -50f);
        OnClick(backButton, () => SceneObject.SetActive(false));

        loadingSpinner?.SetColor(new Color(243f / 255f, 210f / 255f, 110f / 255f, 0.5f));
        // Without a current game there is no neighbourhood to show, so the Mine button is taken
        // out of the layout, not just made transparent.
        var hasGame = GameSessionInfo.Instance?.CurrentGameData != null;
        if (buttonMine != null)
        {
            buttonMine.Style.Display = hasGame ? DisplayStyle.Flex : DisplayStyle.None;
            buttonMine.Style.Opacity = hasGame ? 1f : 0f;
        }
        OnClick(buttonMine, () => OnMineClicked().Forget("[LeaderBoardController] Mine"));
        OnClick(buttonTop10, () => OnTop10Clicked().Forget("[LeaderBoardController] Top 10"));
        OnClick(buttonTop50Percent, () => OnTop50Clicked().Forget("[LeaderBoardController] Top 50"));
        OnClick(buttonIndividual, () => OnIndividualClicked().Forget("[LeaderBoardController] Individual"));
        OnClick(buttonTeam, () => OnTeamClicked().Forget("[LeaderBoardController] Team"));
        ApplySafeArea();

        listContainer?.Clear();
        if (listContainer != null) listContainer.Style.PaddingTop = TopPadding(TopTenPadding);
        competitionMode = CompetitionType.Individual;
        chartMode = RatingType.Top10;
        UpdateButtons();
        Place(backgroundImage, 1f, 0f);
        Place(backgroundImageTeams, 0f, -80f);
        InitFetch().Forget("[LeaderBoardController] Opening fetch");
    }

    // The handlers belong to the elements found at this enabling; they go with the next enabling's look-up.
    private void OnClick(VisualElement? element, Action handler)
    {
        if (element == null) return;
        // Kept in a local so that the delegate unregistered later is the very instance that was
        // registered.
        Action<ClickEvent> callback = _ => handler();
        element.RegisterCallback(callback);
        OwnWhileEnabled(Subscription.Of(() => { }, () => element.UnregisterCallback(callback)));
    }

    /// <summary>
    /// Sets the panel's reference DPI and subscribes to the store. Queries without a store stay
    /// null-guarded elsewhere, so the screen still opens and switches views, with an empty list.
    /// </summary>
    protected override void Start()
    {
        // A screen of 299 DPI gets 110, one of 300 gets 160.
        if (document?.PanelSettings is { } settings) settings.ReferenceDpi = Screen.Dpi < 300f ? LowDensityDPI : BaselineDPI;
        else Log.Error("[LeaderBoardController] The document has no panel settings: its reference DPI is left alone");
        if (StoreOrNull is not { } store)
        {
            Log.Error("[LeaderBoardController] No leaderboard store in the app: the list stays empty");
            return;
        }
        // A null value carries no answer, so the last known cutoff stays.
        store.GetTopPlayersHalfCutoffHeight.Data.Subscribe(h => { if (h != null) playersTopHalf = h.min_top_half_height; }).AddTo(_disposables);
        store.GetTopTeamsHalfCutoffHeight.Data.Subscribe(h => { if (h != null) teamsTopHalf = h.min_top_half_height; }).AddTo(_disposables);
        // The top-half lists only re-apply the current state: the spinner follows the full leaderboards alone.
        store.GetTopPlayersHalfCutoff.IsLoading.Subscribe(_ => UpdateLoader(isLoading)).AddTo(_disposables);
        // Drawn only while the Top 50 view of this competition is showing; an answer that arrives
        // after the user has moved on is dropped.
        store.GetTopPlayersHalfCutoff.Data.Subscribe(rows =>
        {
            if (rows != null && chartMode == RatingType.Top50 && competitionMode == CompetitionType.Individual) UpdateChart(LeaderboardItem.FromPlayers(rows));
        }).AddTo(_disposables);
        store.GetTopTeamsHalfCutoff.IsLoading.Subscribe(_ => UpdateLoader(isLoading)).AddTo(_disposables);
        store.GetTopTeamsHalfCutoff.Data.Subscribe(rows =>
        {
            if (rows != null && chartMode == RatingType.Top50 && competitionMode == CompetitionType.Team) UpdateChart(LeaderboardItem.FromTeams(rows));
        }).AddTo(_disposables);
        store.GetPlayersLeaderboard.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        // Top 10 and Mine share this query and differ only in its top parameter, so the answer is
        // matched by competition, and UpdateChart applies whichever view is current.
        store.GetPlayersLeaderboard.Data.Subscribe(rows =>
        {
            if (rows != null && competitionMode == CompetitionType.Individual) UpdateChart(LeaderboardItem.FromPlayers(rows));
        }).AddTo(_disposables);
        store.GetTeamsLeaderboard.IsLoading.Subscribe(UpdateLoader).AddTo(_disposables);
        store.GetTeamsLeaderboard.Data.Subscribe(rows =>
        {
            if (rows != null && competitionMode == CompetitionType.Team) UpdateChart(LeaderboardItem.FromTeams(rows));
        }).AddTo(_disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    /// <summary>
    /// Runs the three requests one after another, so both cutoff requests have finished before the
    /// players' list is asked for.
    /// </summary>
    public async Task InitFetch()
    {
        if (StoreOrNull is not { } store) return;
        store.GetTopPlayersHalfCutoffHeight.Enabled.Value = true;
        await store.GetTopPlayersHalfCutoffHeight.Fetch(null);
        store.GetTopTeamsHalfCutoffHeight.Enabled.Value = true;
        await store.GetTopTeamsHalfCutoffHeight.Fetch(null);
        await FetchPlayersTop();
    }

    /// <summary>
    /// The returned task only tells when the query is done; the rows reach the list through the
    /// subscriptions in Start.
    /// </summary>
    public Task FetchPlayersTop() => Refetch(StoreOrNull?.GetPlayersLeaderboard, new GetLeaderboardParams { top = true });
    public Task FetchPlayersMine() => Refetch(StoreOrNull?.GetPlayersLeaderboard, new GetLeaderboardParams { top = false });
    public Task FetchPlayers50Percent() => Refetch(StoreOrNull?.GetTopPlayersHalfCutoff, null);
    public Task FetchTeamsTop() => Refetch(StoreOrNull?.GetTeamsLeaderboard, new GetLeaderboardParams { top = true });
    public Task FetchTeamsMine() => Refetch(StoreOrNull?.GetTeamsLeaderboard, new GetLeaderboardParams { top = false });
    public Task FetchTeams50Percent() => Refetch(StoreOrNull?.GetTopTeamsHalfCutoff, null);

    private static Task Refetch<T>(Backend.Queries.UseQuery<T, T, GetLeaderboardParams?>? query, GetLeaderboardParams? variables)
    {
        // No store means no query: the completed task lets the click handlers run to their end.
        if (query == null) return Task.CompletedTask;
        query.Enabled.Value = true;
        return query.Refetch(variables);
    }

    public async Task OnMineClicked()
    {
        // The view is changed before the first await, so a second click during the wait ends here
        // and starts no second fetch.
        if (chartMode == RatingType.Mine) return;
        chartMode = RatingType.Mine;
        // Both backgrounds are hidden: they belong to the Top 10 view.
        await Switch(ListPadding, (0f, -80f), (0f, -80f));
        await (competitionMode == CompetitionType.Team ? FetchTeamsMine() : FetchPlayersMine());
        // The notice appears only when game data exists and says that no tournament is available;
        // missing data does not match the pattern.
        if (GameSessionInfo.Instance?.CurrentGameData is { tournamentAvailable: false }) Place(eliminationContainer, 1f, 0f);
    }

    public async Task OnTop10Clicked()
    {
        if (chartMode == RatingType.Top10) return;
        chartMode = RatingType.Top10;
        // The competition is kept here; it decides which of the two backgrounds becomes visible
        // and which leaderboard is fetched.
        var team = competitionMode == CompetitionType.Team;
        HideNotice();
        await Switch(TopTenPadding, team ? (0f, -80f) : (1f, 0f), team ? (1f, 0f) : (0f, -80f));
        await (team ? FetchTeamsTop() : FetchPlayersTop());
    }

    public async Task OnTop50Clicked()
    {
        if (chartMode == RatingType.Top50) return;
        chartMode = RatingType.Top50;
        HideNotice();
        await Switch(ListPadding, (0f, -80f), (0f, -80f));
        await (competitionMode == CompetitionType.Team ? FetchTeams50Percent() : FetchPlayers50Percent());
    }

    public async Task OnIndividualClicked()
    {
        // Has no early return, unlike the view buttons: clicking the active competition goes back
        // to Top 10 and fetches again.
        competitionMode = CompetitionType.Individual;
        chartMode = RatingType.Top10;
        if (buttonMine != null)
        {
            // Undoes the dimming that OnTeamClicked may have left.
            buttonMine.SetEnabled(true);
            buttonMine.Style.Opacity = 1f;
        }
        HideNotice();
        await Switch(TopTenPadding, (1f, 0f), (0f, -80f));
        await FetchPlayersTop();
    }

    public async Task OnTeamClicked()
    {
        competitionMode = CompetitionType.Team;
        chartMode = RatingType.Top10;
        // True when there is no game, or when its team is null or empty: a player without a team
        // has no team neighbourhood, so Mine is dimmed and disabled.
        if (buttonMine != null && GameSessionInfo.Instance?.CurrentGameData is not { team.Length: > 0 })
        {
            buttonMine.Style.Opacity = 0.3f;
            buttonMine.SetEnabled(false);
        }
        HideNotice();
        await Switch(TopTenPadding, (0f, -80f), (1f, 0f));
        await FetchTeamsTop();
    }

    /// <summary>The handlers' common steps: list to the top and hidden, the view's looks, a short wait, an empty list.</summary>
    private async Task Switch(float topPadding, (float Opacity, float Top) players, (float Opacity, float Top) teams)
    {
        if (scrollView != null) scrollView.VerticalScroller.Value = 0f;
        if (listContainer != null)
        {
            // The old rows become invisible at once but are removed only after the wait.
            // UpdateChart restores the opacity when it adds a row, so an empty answer leaves the
            // list hidden.
            listContainer.Style.Opacity = 0f;
            listContainer.Style.PaddingTop = TopPadding(topPadding);
        }
        Place(backgroundImage, players.Opacity, players.Top);
        Place(backgroundImageTeams, teams.Opacity, teams.Top);
        // The wait is tied to the component's lifetime through its destroy token.
        await FrameTask.Delay(HandlerWaitMs, DestroyCancellationToken);
        listContainer?.Clear();
        // Comes after the wait, so the buttons change their look about 200 ms after the click,
        // while the backgrounds change immediately.
        UpdateButtons();
    }

    /// <summary>A percentage of the document's width, as a padding percentage is in a layout (taken from the panel, which
    /// the list fills, so it holds before the scroll view's first layout).</summary>
    private Length TopPadding(float percent) => Length.Px((document?.PanelWidth ?? 0f) * percent / 100f);

    private void HideNotice() => Place(eliminationContainer, 0f, -50f);

    private static void Place(VisualElement? element, float opacity, float top)
    {
        if (element == null) return;
        element.Style.Opacity = opacity;
        element.Style.Top = top;
    }

    public void UpdateButtons()
    {
        var team = competitionMode == CompetitionType.Team;
        ShowActive(buttonIndividual, !team);
        ShowActive(buttonTeam, team);
        // The active competition's caption is white, the other one yellow.
        Caption(buttonIndividual, team ? yellowButtonColor : White);
        Caption(buttonTeam, team ? White : yellowButtonColor);
        ShowActive(buttonTop10, chartMode == RatingType.Top10);
        ShowActive(buttonTop50Percent, chartMode == RatingType.Top50);
        ShowActive(buttonMine, chartMode == RatingType.Mine);
    }

    private static void ShowActive(VisualElement? button, bool active)
    {
        if (button == null) return;
        // The two looks are swapped by opacity, which leaves the button's layout unchanged.
        if (button.Q("Back") is { } back) back.Style.Opacity = active ? 0f : 1f;
        if (button.Q("BackActive") is { } on) on.Style.Opacity = active ? 1f : 0f;
    }

    private static void Caption(VisualElement? button, Color color)
    {
        if (button?.Q<Label>() is { } label) label.Style.Color = color;
    }

    public void UpdateLoader(bool loading)
    {
        isLoading = loading;
        if (loadingSpinner == null) return;
        if (loading)
        {
            // The check keeps a repeated loading signal from restarting a spinner that already
            // turns.
            if (!loadingSpinner.isActive) loadingSpinner.Start();
        }
        else
        {
            loadingSpinner.Stop();
        }
    }

    public List<LeaderboardItemWithResult> AllocatePrizes(IReadOnlyList<LeaderboardItem> players) =>
        PrizeTables.AllocatePrizes(players, competitionMode);

    /// <summary>Redraws the whole list from the rows, in the current view and competition.</summary>
    public void UpdateChart(IReadOnlyList<LeaderboardItem> players)
    {
        // Read again on each redraw, so a changed token is taken into account.
        var sub = UserId();
        listContainer?.Clear();
        var cutoff = competitionMode == CompetitionType.Team ? teamsTopHalf : playersTopHalf;
        // The rows come back sorted from the highest score down; the cutoff divider below depends
        // on that order.
        var rows = AllocatePrizes(players);
        var previousScore = PreviousScoreStart;
        var index = 0;
        foreach (var row in rows)
        {
            // Team rows have no Id and so never count as own. The comparison is exact: the "D"
            // format gives lower-case hexadecimal digits with hyphens, and the token's subject
            // must have the same form.
            var own = row.Id is { } id && !string.IsNullOrEmpty(sub) && id.ToString("D") == sub;
            var template = own ? blockMeTemplate : blockRegularTemplate;
            var prize = "";
            if (chartMode == RatingType.Top10)
            {
                // In Top 10 a rated row takes its rating's template even when it is the player's
                // own; only a Regular row keeps the own or regular template chosen above.
                template = row.Rating switch
                {
                    Rating.Gold => blockGoldTemplate,
                    Rating.Silver => blockSilverTemplate,
                    Rating.Bronze => blockBronzeTemplate,
                    Rating.Top10 => blockTop10Template,
                    Rating.Top50 => blockTop50Template,
                    _ => template,
                };
                // Tied rows show their share: two players tied for first are both Gold and each
                // shows (27,000 + 8,400) / 2, written "$17,700".
                if (row.Rating != Rating.Regular) prize = "$" + row.PrizeAmount.ToString("N0", Prices);
            }
            var element = template?.Instantiate().Q("Container");
            // A row that cannot be built is skipped before index and previousScore move on, so the
            // dividers count drawn rows only.
            if (element == null) continue;
            if (element.Q<Label>("Token") is { } token) token.Text = TextUtils.HideEmail(row.Name ?? "");
            // The label named "Place" shows the row's score, not its rank.
            if (element.Q<Label>("Place") is { } place) place.Text = row.Score.ToString(CultureInfo.InvariantCulture);
            // Outside Top 10 this writes an empty text over whatever the template holds.
            if (element.Q<Label>("Prize") is { } prizeLabel) prizeLabel.Text = prize;
            // Fires where the scores cross the cutoff. With a cutoff of 100 and scores 150, 100,
            // 90, 80 the divider goes before 90, since the previous score is 100; at 80 the
            // previous score is 90 and no second one is added. A score equal to the cutoff stays
            // above.
            if (chartMode == RatingType.Top50 && row.Score < cutoff && previousScore >= cutoff) AddDivider(dividerText50);
            // index is zero-based, so the divider goes before the eleventh row; a list of ten rows
            // or fewer has none. Rows are counted, not places, so ties do not move it.
            if (chartMode == RatingType.Top10 && index == 10) AddDivider(dividerText10);
            listContainer?.Add(element);
            previousScore = row.Score;
            if (listContainer != null) listContainer.Style.Opacity = 1f;
            index++;
        }
    }

    private void AddDivider(string text)
    {
        // Without a template or a "Divider" element the list is simply drawn without a separator.
        if (dividerTemplate?.Instantiate().Q("Divider") is not { } divider) return;
        if (divider.Q<Label>() is { } label) label.Text = text;
        listContainer?.Add(divider);
    }

    /// <summary>Pads the document for the screen's safe area, in document units.</summary>
    public void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        // The insets are divided by the scale to become document units: a bottom inset of 60 at
        // scale 2 pads by 30. The wrapper and the notice come from fields, so OnEnable must have
        // looked them up before.
        var root = document?.RootVisualElement;
        Pad(root?.Q("ButtonContainer"), "ButtonContainer", bottom: area.Bottom / area.Scale);
        Pad(contentWrapper, "Wrapper", top: area.Top / area.Scale, bottom: area.Bottom / area.Scale);
        Pad(root?.Q("BackButtonContainer"), "BackButtonContainer", top: area.Top / area.Scale);
        Pad(eliminationContainer, "EliminationWrapper", top: area.Top / area.Scale);
    });

    /// <summary>
    /// A side passed as null keeps its present padding; the name serves only the warning.
    /// </summary>
    private static void Pad(VisualElement? element, string name, float? top = null, float? bottom = null)
    {
        if (element == null)
        {
            Log.Warning($"[LeaderBoardController] No element \"{name}\" for the safe area");
            return;
        }
        if (top is { } t) element.Style.PaddingTop = t;
        if (bottom is { } b) element.Style.PaddingBottom = b;
    }

    /// <summary>A developer operation: the block stack shows the leaderboard's games, centred on its first row.</summary>
    public async Task TestUse()
    {
        await FetchPlayersTop();
        if (_scrollController == null || StoreOrNull?.GetPlayersLeaderboard.Data.Value is not { } rows) return;
        // Reversing puts the leaderboard's first row at the last index, the one passed as the
        // centre: rows A, B, C become C, B, A and A is at index 2. A negative height becomes 0,
        // because an unchecked cast to ulong would turn -1 into a huge number.
        var games = Enumerable.Reverse(rows).Select(r => new GameData
        {
            username = r.username,
            address = r.game_address,
            height = r.height < 0 ? 0UL : (ulong)r.height,
            zibbets_owned = [],
        }).ToList();
        _scrollController.UseGameData(games, games.Count - 1, null);
    }
}
