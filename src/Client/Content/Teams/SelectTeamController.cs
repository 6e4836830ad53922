/*
 * Lets the player choose a tournament team from a list and then enters the game with it. OnEnable
 * finds the elements and wires the buttons, search field and scroller once; Start subscribes to
 * the store's minted zibcoins query and triggers the first load. Typing and scrolling feed two
 * debounced subjects, which refetch with a new search or ask for the next page, and new pages come
 * back through BuildList. Clicking a row or the back button sets selectedZibcoin, which
 * OnZibcoinConfirm reads. The loading and scroll flags keep page requests from piling up.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.Content.Store;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Boot;
using Client.Session.Game;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Timing;
using Runtime.UIDocuments;
using Client.Session.Shared;
using Runtime.Tasks;

namespace Client.Content.Teams;

/// <summary>
/// The team choice before a new game: the player's minted zibcoins that take part in the tournament, searchable and
/// paged in as the list is scrolled, or no team. A row opens the pick modal, its confirm the confirm modal, whose
/// confirm stores the team in <see cref="GameSessionInfo.SelectedTeam"/> and enters the game. Search text is applied
/// 1 s after the last change, bottom signals 0.15 s after the last one, both on the frame clock. Main thread only.
/// </summary>
internal sealed class SelectTeamController : Component
{
    public const string PlaceholderText = "Select team...";
    public const string NoTeam = "NO TEAM";

    /// <summary>The placeholder as the search field shows it, in the selected locale.</summary>
    public static string Placeholder => ScreenTexts.Get(PlaceholderText);

    /// <summary>
    /// The template of one row; without it BuildList returns early and the list stays empty.
    /// </summary>
    public MarkupDocument? buttonTemplate { get; set; }
    /// <summary>
    /// SelectTeamAutoplay enters the game through this property too, so renaming or hiding it
    /// affects that component.
    /// </summary>
    public GameEntryPoint? _gameEntryPoint { get; set; }
    public UIDocument? document { get; set; }

    /// <summary>
    /// The search last applied, not the text in the field: it changes when the debounce fires, and
    /// later pages are requested with it.
    /// </summary>
    public string search { get; private set; } = "";
    public bool isLoading { get; private set; }
    /// <summary>
    /// Remembers that the bottom was reached, so that staying there does not keep signalling; the
    /// end of a load clears it.
    /// </summary>
    public bool scrolledToBottom { get; private set; }
    public float bottomThreshold { get; set; } = 1f;
    public float scrollUpThreshold { get; set; } = 50f;
    private bool handlerscrollAttached;
    /// <summary>
    /// Null means nothing was chosen yet. "No team" is a record whose token_symbol is null, which
    /// OnZibcoinConfirm accepts.
    /// </summary>
    public ZibcoinUserMinted? selectedZibcoin { get; private set; }
    private readonly Subject<string> _inputSubject = new();
    private readonly Subject<bool> _scrollBottomSubject = new();
    private readonly CompositeDisposable _disposables = new();
    private bool _bound;

    private VisualElement? zibcoinsContainer;
    private Button? backButton;
    private Modal? pick;
    private Modal? confirm;
    private ScrollView? scrollView;
    private LoadingSpinner? spinner;
    private TextField? searchField;
    private VisualElement? buttonContainer;

    internal VisualElement? ZibcoinsContainer => zibcoinsContainer;
    internal Modal? PickModal => pick;
    internal Modal? ConfirmModal => confirm;
    internal TextField? SearchField => searchField;
    internal Button? BackButton => backButton;

    private ZibbetStore? Store => ZibbetStore.Instance;

    protected override void OnEnable()
    {
        var root = document?.RootVisualElement;
        // Enabling again must not add the handlers twice. Without a root _bound stays false, so a
        // later enable tries again.
        if (root == null || _bound) return;
        _bound = true;
        zibcoinsContainer = root.Q("ZibcoinsContainer");
        backButton = root.Q<Button>("BackButton");
        pick = root.Q<Modal>("Pick");
        confirm = root.Q<Modal>("Confirm");
        scrollView = root.Q<ScrollView>();
        spinner = root.Q<LoadingSpinner>("LoadingSpinner");
        searchField = root.Q<TextField>("ZibcoinSelectTeamTextField");
        buttonContainer = root.Q("ButtonContainer");
        if (backButton != null) backButton.Clicked += ChooseNoTeam;
        // The pick modal stays open under the confirm modal, which is why both buttons of the
        // confirm modal hide the two of them.
        Bind(pick, "ButtonConfirm", () => confirm?.Show());
        Bind(pick, "ButtonCancel", () =>
        {
            pick?.Hide();
            ResetImage(pick);
        });
        Bind(confirm, "ButtonConfirm", OnZibcoinConfirm);
        Bind(confirm, "ButtonCancel", () =>
        {
            pick?.Hide();
            confirm?.Hide();
            ResetImage(pick);
        });
        if (!handlerscrollAttached && scrollView != null)
        {
            handlerscrollAttached = true;
            scrollView.VerticalScroller.ValueChanged += OnScrollValueChanged;
        }
        spinner?.SetColor(new Color(0.9529412f, 0.8235294f, 0.43137255f, 0.5f));
        if (searchField != null)
        {
            searchField.RegisterCallback<FocusEvent>(_ => OnFocus());
            searchField.RegisterCallback<BlurEvent>(_ => OnBlur());
            searchField.RegisterCallback<ChangeEvent<string>>(e => OnValueChanged(e.NewValue ?? ""));
        }
        var clock = FrameClockTimeProvider.Current;
        // Each change restarts the wait: "a" typed at 0 s and "ab" at 0.4 s give one search, for
        // "ab", at 1.4 s.
        _inputSubject.Debounce(TimeSpan.FromSeconds(1), clock).Subscribe(t => DebouncedOnChanged(t).Forget("[SelectTeamController] DebouncedOnChanged")).AddTo(_disposables);
        _scrollBottomSubject.Debounce(TimeSpan.FromSeconds(0.15), clock).Subscribe(v => RequestNextPage(v).Forget("[SelectTeamController] RequestNextPage")).AddTo(_disposables);
        SetPlaceholderIfEmpty();
    }

    private static void Bind(Modal? modal, string name, Action action)
    {
        // A missing modal or button is skipped without a message, so a renamed element shows up as
        // a button that does nothing.
        if (modal?.Q<CustomButton>(name) is { } button) button.innerButton.Clicked += action;
    }

    private static void ResetImage(Modal? modal)
    {
        // A clear texture takes the old poster away, so it is not seen when the modal opens for
        // another team.
        if (modal?.Q("Zibcoin")?.Q("Image") is { } image) image.Style.BackgroundImage = Texture.Solid(Color.Clear, 1);
    }

    protected override void Start() => StartAsync().Forget("[SelectTeamController] Start");

    private async Task StartAsync()
    {
        ApplySafeArea();
        if (Store is not { } store) return;
        var query = store.UserMintedZibcoinsQuery;
        // Subscribed before the first fetch, so the spinner and isLoading follow that load as
        // well. When loading ends, scrolledToBottom is cleared and the next arrival at the bottom
        // can ask for another page.
        query.IsLoading.Subscribe(v =>
        {
            if (v)
            {
                isLoading = true;
                if (spinner is { isActive: false }) spinner.Start();
            }
            else
            {
                isLoading = false;
                spinner?.Stop();
                scrolledToBottom = false;
            }
        }).AddTo(_disposables);
        query.Pages.Subscribe(BuildList).AddTo(_disposables);
        await FetchZibcoins();
    }

    protected override void OnDestroy()
    {
        // The subscriptions go before the subjects, so ending a subject cannot deliver a waiting
        // search or page request to a destroyed component.
        _disposables.Dispose();
        _inputSubject.Dispose();
        _scrollBottomSubject.Dispose();
    }

    public async Task FetchZibcoins()
    {
        // Counts real time, so a stopped time scale does not hold the list back.
        await Delay(1f, ignoreTimeScale: true);
        if (Store is not { } store) return;
        var query = store.UserMintedZibcoinsQuery;
        query.Enabled.Value = true;
        // A load already under way, perhaps for another user of the shared query, is left to
        // finish instead of being started again.
        if (!query.IsLoading.Value) await query.Refetch(new GetUserMintedZibcoinsParams { is_in_tournament = true });
    }

    public async Task DebouncedOnChanged(string text)
    {
        // Set before the refetch, because BuildList and RequestNextPage read it while the new
        // results arrive. An empty text is passed on as it is, and the store sends it as null.
        search = text;
        if (Store is { } store)
            await store.UserMintedZibcoinsQuery.Refetch(new GetUserMintedZibcoinsParams { search = text, is_in_tournament = true });
    }

    private async Task RequestNextPage(bool value)
    {
        // Loading is checked again here, since a refetch may have started during the 0.15 s wait.
        if (!value || isLoading || Store is not { } store) return;
        // The same filter as the running search has to go along, or the next page would belong to
        // a different list.
        await store.UserMintedZibcoinsQuery.FetchNextPage(new GetUserMintedZibcoinsParams
        {
            is_in_tournament = true, search = string.IsNullOrEmpty(search) ? null : search,
        });
    }

    public void OnScrollValueChanged(float value)
    {
        if (scrollView == null) return;
        // The decision is made by BottomSignal from the heights, the offset and the two flags;
        // this method stores the new flag and passes the push on.
        var signal = Coins.ZibcoinFeedController.BottomSignal(scrollView.ContentContainer.ResolvedStyle.Height,
            scrollView.ContentViewport.ResolvedStyle.Height, value, scrollView.VerticalScroller.HighValue, isLoading, scrolledToBottom,
            bottomThreshold, scrollUpThreshold);
        scrolledToBottom = signal.ScrolledToBottom;
        if (signal.Push) _scrollBottomSubject.OnNext(true);
    }

    private void BuildList(List<List<ZibcoinUserMinted>> pages)
    {
        if (zibcoinsContainer == null || buttonTemplate == null) return;
        var userId = ContentUser.UserId();
        // The rows are rebuilt from all pages on each change, so nothing kept on a row survives
        // the next page.
        zibcoinsContainer.Clear();
        // A search starts again at the top. Without one the offset is not touched, so an added
        // page does not throw the player back.
        if (search.Length > 0 && scrollView != null) scrollView.VerticalScroller.Value = 0;
        foreach (var page in pages)
        foreach (var zibcoin in page)
        {
            if (ContentUser.IsAds(zibcoin.token_symbol)) continue;
            var row = buttonTemplate.Instantiate().Q("Container");
            if (row == null) continue;
            if (row.Q("Main")?.Q<Label>("Token") is { } token) token.Text = zibcoin.token_symbol ?? "";
            if (row.Q("Total")?.Q<Label>("Supply") is { } supply) supply.Text = zibcoin.total_supply.ToString(CultureInfo.InvariantCulture);
            var image = row.Q("ZibcoinImage")?.Q("Image");
            if (image != null)
            {
                // Keeps the frame clear until the poster has loaded, or for good if it does not
                // load.
                image.Style.BackgroundImage = Texture.Solid(Color.Clear, 1);
                var url = ContentUser.PosterFileUrl(zibcoin);
                if (url == null) ContentImages.ShowCoin(image, 28f);
                else ContentImages.LoadImageAsync(url, image).Forget("[SelectTeamController] LoadImage");
            }
            var z = zibcoin;
            row.RegisterCallback<ClickEvent>(_ => OnZibcoinClick(z));
            // The template carries the owner mark, so it is removed from other players' zibcoins.
            // When no user is known it goes from each row.
            if (!ContentUser.IsOwn(zibcoin.owner_id, userId)) row.Q("Owner")?.RemoveFromHierarchy();
            zibcoinsContainer.Add(row);
        }
    }

    private void ChooseNoTeam()
    {
        // An empty record instead of null lets the choice pass the null check in OnZibcoinConfirm,
        // which then stores null as the team.
        selectedZibcoin = new ZibcoinUserMinted { token_symbol = null };
        // No team has no poster: an empty frame would read as a picture that failed to load.
        ShowPosterFrames(false);
        SetTokenName(ScreenTexts.Get(NoTeam));
        pick?.Show();
    }

    public void OnZibcoinClick(ZibcoinUserMinted? zibcoin)
    {
        if (zibcoin == null) return;
        selectedZibcoin = zibcoin;
        // Undoes the hiding by ChooseNoTeam, which would otherwise last into this choice.
        ShowPosterFrames(true);
        var url = ContentUser.PosterFileUrl(zibcoin);
        // Both modals are filled now, so the confirm modal needs no step of its own when it opens.
        // With neither address nor image, LoadImageAsync returns at once.
        foreach (var modal in new[] { pick, confirm })
        {
            var image = modal?.Q("Zibcoin")?.Q("Image");
            if (url == null && image != null) ContentImages.ShowCoin(image);
            else ContentImages.LoadImageAsync(url, image).Forget("[SelectTeamController] LoadImage");
        }
        // Upper case is for display; the confirmed team keeps the spelling of token_symbol.
        SetTokenName((zibcoin.token_symbol ?? "").ToUpperInvariant());
        pick?.Show();
    }

    private void ShowPosterFrames(bool shown)
    {
        foreach (var modal in new[] { pick, confirm })
            if (modal?.Q("Zibcoin")?.Q("Picture") is { } frame) frame.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }

    private void SetTokenName(string text)
    {
        foreach (var modal in new[] { pick, confirm })
            if (modal?.Q<Label>("TokenName") is { } name) name.Text = text;
    }

    public void OnZibcoinConfirm()
    {
        if (selectedZibcoin == null) return;
        pick?.Hide();
        confirm?.Hide();
        Log.Info("You approved zibcoin " + selectedZibcoin.id);
        // The team is stored before the game is entered, so it is in place when the game starts.
        GameSessionInfo.SelectedTeam = selectedZibcoin.token_symbol;
        _gameEntryPoint?.ProceedToTheGame();
    }

    public void SetPlaceholderIfEmpty()
    {
        if (searchField == null) return;
        // The placeholder is real text in the field, not a hint, so code that reads Value has to
        // compare it with Placeholder. The opacity follows the value because OnValueChanged raises
        // it to 1.
        if (string.IsNullOrWhiteSpace(searchField.Value))
        {
            searchField.Value = Placeholder;
            SetTextOpacity(0.3f);
        }
        else SetTextOpacity(searchField.Value == Placeholder ? 0.3f : 1f);
    }

    public void SetTextOpacity(float opacity)
    {
        if (searchField != null) searchField.Style.Opacity = opacity;
    }

    public void OnFocus()
    {
        // Text the player typed stays on focus; the placeholder alone is cleared.
        if (searchField == null || searchField.Value != Placeholder) return;
        searchField.Value = "";
        SetTextOpacity(1f);
    }

    public void OnBlur() => SetPlaceholderIfEmpty();

    private void OnValueChanged(string value)
    {
        SetTextOpacity(1f);
        if (ShouldPush(value, search)) _inputSubject.OnNext(value);
    }

    /// <summary>Whether a new searchField value is a search to apply: a real text, or an emptied searchField while a search is on.</summary>
    public static bool ShouldPush(string value, string currentSearch)
    {
        var t = value.Trim();
        var blank = string.IsNullOrWhiteSpace(t);
        // "dog" is pushed whatever the current search. The placeholder is not, so filling it in
        // starts no search. Blank text is pushed while "dog" is applied, to bring the full list
        // back, but not when no search is on.
        return (!string.Equals(t, Placeholder.Trim(), StringComparison.Ordinal) && !blank) || (blank && currentSearch.Length > 0);
    }

    public void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        if (buttonContainer == null)
        {
            Log.Warning("[SelectTeamController] Element ButtonContainer not found");
            return;
        }
        // Divides the inset by the scale to get document units: 60 at scale 2 becomes a padding of
        // 30.
        buttonContainer.Style.PaddingBottom = area.Bottom / area.Scale;
    });
}
