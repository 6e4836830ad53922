/*
 * Drives a paged list of coins inside a UI document. OnEnable finds the elements and hooks up
 * input; StartAsync subscribes to the store's query and then triggers the first fetch, and a
 * change of the query's pages makes BuildList rebuild the whole list. Scroller changes run through
 * OnScrollValueChanged and CheckScrolledToBottom into a debounced subject, which asks for the next
 * page. The query subscriptions last until OnDestroy, whereas input callbacks are attached once
 * and survive being disabled.
 */
using Client.Backend.Records;
using Client.Content.Feed;
using Client.Content.Store;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;
using Runtime.UIDocuments;
using Runtime.Tasks;

namespace Client.Content.Coins;

/// <summary>
/// The first screen of the zibbet content: every zibcoin, two per row, with its symbol and poster. It pages through
/// the store's zibcoin list as the player scrolls to the bottom (one request per arrival, re-armed once the list is
/// scrolled back up by <see cref="scrollUpThreshold"/>), and a tap on a coin opens its feed. Main thread only.
/// </summary>
internal sealed class ZibcoinFeedController : Component
{
    public const string RowName = "zibcoins-feed-row";

    public ZibbetFeedController? zibbetFeedController { get; set; }
    public MarkupDocument? zibcoinTemplate { get; set; }
    public UIDocument? document { get; set; }

    private VisualElement? zibcoinFeed;
    private ScrollView? scrollView;
    private LoadingSpinner? radialProgress;
    private VisualElement? exitButtonContainer;
    private Button? exitButton;
    /// <summary>
    /// The scroller value after the last change, scaling included; the next wheel step is measured
    /// from it.
    /// </summary>
    private float previousScrollValue;
    private bool isDragging;
    /// <summary>
    /// Stays set after a wheel event until the next press, so value changes in between count as
    /// wheel movement.
    /// </summary>
    private bool isWheelScrolling;
    /// <summary>
    /// The latch BottomSignal reads and returns: set together with a signal, cleared once the list
    /// is far enough from its end.
    /// </summary>
    public bool scrolledToBottom { get; private set; }
    public float bottomThreshold { get; set; } = 1f;
    public float scrollUpThreshold { get; set; } = 50f;
    private readonly Subject<bool> _scrollBottomSubject = new();
    /// <summary>
    /// Keeps a second enable from registering the pointer and wheel callbacks again, since
    /// disabling does not remove them.
    /// </summary>
    private bool handlerscrollAttached;
    private bool _exitBound;
    private readonly CompositeDisposable _disposables = new();

    /// <summary>Raised by a click on the exit button; the screen itself leaves it to its scene.</summary>
    public event Action? ExitRequested;

    /// <summary>Whether wheel scrolling is scaled down: only on the desktop system whose wheel reports fine steps.</summary>
    public static bool IsMacOs => OperatingSystem.IsMacOS();

    internal VisualElement? Feed => zibcoinFeed;
    internal ScrollView? Scroll => scrollView;

    protected override void OnEnable()
    {
        var root = document?.RootVisualElement;
        if (root == null) return;
        zibcoinFeed = root.Q("ZibcoinFeed");
        scrollView = root.Q<ScrollView>();
        radialProgress = root.Q<LoadingSpinner>("Loader");
        exitButtonContainer = root.Q("ExitButtonContainer");
        exitButton = exitButtonContainer?.Q<Button>();
        if (root.Q("coin") is { } headerCoin) headerCoin.Style.BackgroundImage = Art.ContentArt.Get(Art.ContentArt.CoinPath);
        if (!handlerscrollAttached && scrollView != null)
        {
            // Trickle-down callbacks run before the event reaches the cells inside, so the flags
            // are right even when a cell handles the press itself.
            scrollView.RegisterCallback<PointerDownEvent>(_ =>
            {
                isDragging = true;
                isWheelScrolling = false;
            }, TrickleDown.TrickleDown);
            scrollView.RegisterCallback<PointerUpEvent>(_ => isDragging = false, TrickleDown.TrickleDown);
            scrollView.RegisterCallback<WheelEvent>(_ =>
            {
                isDragging = false;
                isWheelScrolling = true;
            }, TrickleDown.TrickleDown);
            handlerscrollAttached = true;
        }
        // Repeated on each enable, unlike the guarded blocks around it, because the helper
        // receives both the add and the remove action.
        if (scrollView?.VerticalScroller is { } scroller)
            SubscribeWhileEnabled<Action<float>>(OnScrollValueChanged, h => scroller.ValueChanged += h, h => scroller.ValueChanged -= h);
        ApplySafeArea();
        if (exitButton != null && !_exitBound)
        {
            _exitBound = true;
            exitButton.Clicked += () => ExitRequested?.Invoke();
            // Press feedback swaps two pictures: "Back" vanishes at once and "BackActive" follows
            // after a short delay; the release callback reverses this in the same order.
            exitButton.RegisterCallback<PointerDownEvent>(_ =>
            {
                SetOpacity("Back", 0);
                exitButton.Schedule.Execute(() => SetOpacity("BackActive", 1)).StartingIn(20);
            }, TrickleDown.TrickleDown);
            exitButton.RegisterCallback<PointerUpEvent>(_ =>
            {
                SetOpacity("Back", 1);
                exitButton.Schedule.Execute(() => SetOpacity("BackActive", 0)).StartingIn(20);
            }, TrickleDown.TrickleDown);
        }
    }

    private void SetOpacity(string name, float opacity)
    {
        if (exitButton?.Q(name) is { } e) e.Style.Opacity = opacity;
    }

    protected override void Start() => StartAsync().Forget("[ZibcoinFeedController] Start");

    private async Task StartAsync()
    {
        ApplySafeArea();
        // Without a store the screen stays empty, and neither the spinner nor paging is connected.
        if (ZibbetStore.Instance is not { } store) return;
        var query = store.ZibcoinsQuery;
        query.IsLoading.Subscribe(v =>
        {
            if (v) radialProgress?.Start();
            else radialProgress?.StopInstant();
        }).AddTo(_disposables);
        query.Pages.Subscribe(BuildList).AddTo(_disposables);
        // Several signals within 0.15 s collapse into one request. Loading is tested again on
        // delivery, because a fetch may have begun during the wait.
        _scrollBottomSubject.Debounce(TimeSpan.FromSeconds(0.15), FrameClockTimeProvider.Current)
            .Subscribe(v =>
            {
                if (v && !query.IsLoading.Value) query.FetchNextPage(null).Forget("[ZibcoinFeedController] FetchNextPage");
            }).AddTo(_disposables);
        query.Enabled.Value = true;
        await query.Refetch(null);
    }

    protected override void OnDestroy()
    {
        // The subscriptions go before the subject, so a signal still pending in the debounce
        // cannot start a fetch during teardown.
        _disposables.Dispose();
        _scrollBottomSubject.Dispose();
    }

    public void OnZibcoinClick(Zibcoin? zibcoin)
    {
        if (zibcoin == null) return;
        zibbetFeedController?.Open(zibcoin);
    }

    public static float GetPlatformScrollMultiplier() => IsMacOs ? 0.05f : 1f;

    /// <summary>
    /// Dividing by the scale turns device insets into document units: a top inset of 120 at scale 3
    /// pads the feed by 40 and puts the exit button at 35.
    /// </summary>
    public void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        if (zibcoinFeed == null)
        {
            Log.Warning("Element ZibcoinFeed in elementZibcoinFeed not found in UI Document.");
            return;
        }
        zibcoinFeed.Style.PaddingTop = area.Top / area.Scale;
        zibcoinFeed.Style.MarginBottom = area.Bottom / area.Scale;
        if (radialProgress != null) radialProgress.Style.Bottom = area.Bottom / area.Scale + 20;
        if (exitButtonContainer != null) exitButtonContainer.Style.Top = area.Top / area.Scale - 5;
    });

    /// <summary>
    /// Starts from an empty container each time, because the query hands over the full set of pages
    /// and not just the newest one.
    /// </summary>
    private void BuildList(List<List<Zibcoin>> pages)
    {
        if (zibcoinFeed == null || zibcoinTemplate == null) return;
        zibcoinFeed.Clear();
        ApplySafeArea();
        VisualElement? row = null;
        foreach (var page in pages)
        foreach (var coin in page)
        {
            // Skipped before a cell is made, so the coin leaves no gap in its row.
            if (ContentUser.IsAds(coin.token_symbol)) continue;
            var cell = zibcoinTemplate.Instantiate().Q("Container");
            if (cell == null) continue;
            if (cell.Q<Label>("Token") is { } token) token.Text = coin.token_symbol ?? "";
            if (cell.Q("Supply") is { } supply) supply.Style.Display = DisplayStyle.None;
            var image = cell.Q("Zibcoin")?.Q("Image");
            var url = ContentUser.PosterUrl(coin);
            if (url == null && image != null) ContentImages.ShowCoin(image);
            else ContentImages.LoadImageAsync(url, image).Forget("[ZibcoinFeedController] LoadImage");
            var c = coin;
            cell.RegisterCallback<ClickEvent>(_ => OnZibcoinClick(c));
            // The first coin opens a row and the second completes and attaches it. Five coins give
            // two full rows here and a third, with one cell, that is attached after the loops.
            if (row == null)
            {
                row = new VisualElement { Name = RowName };
                row.AddToClassList(RowName);
                row.Add(cell);
            }
            else
            {
                row.Add(cell);
                zibcoinFeed.Add(row);
                row = null;
            }
        }
        if (row != null) zibcoinFeed.Add(row);
    }

    private void OnScrollValueChanged(float v)
    {
        var p = previousScrollValue;
        previousScrollValue = v;
        if (isWheelScrolling && !isDragging && scrollView != null)
        {
            var m = GetPlatformScrollMultiplier();
            if (m != 1f)
            {
                var s = scrollView.VerticalScroller;
                // Only the scaled part of the wheel step is kept: a move from 100 to 140 at 0.05
                // writes 102, held within the scroller's range.
                s.Value = Math.Clamp(p + (v - p) * m, s.LowValue, s.HighValue);
                previousScrollValue = s.Value;
            }
        }
        // Runs after the scaling, so the bottom test reads the corrected scroller value and not
        // the raw one.
        CheckScrolledToBottom();
    }

    public void CheckScrolledToBottom()
    {
        if (scrollView == null) return;
        // A missing store counts as not loading.
        var loading = ZibbetStore.Instance?.ZibcoinsQuery.IsLoading.Value ?? false;
        var signal = BottomSignal(scrollView.ContentContainer.ResolvedStyle.Height, scrollView.ContentViewport.ResolvedStyle.Height,
            scrollView.VerticalScroller.Value, scrollView.VerticalScroller.HighValue, loading, scrolledToBottom, bottomThreshold, scrollUpThreshold);
        scrolledToBottom = signal.ScrolledToBottom;
        if (signal.Push) _scrollBottomSubject.OnNext(true);
    }

    /// <summary>
    /// The bottom detector: nothing while the content fits the view; at the bottom (within <paramref name="bottom"/>)
    /// and not loading, one signal, then none until the list is scrolled more than <paramref name="up"/> above the end.
    /// </summary>
    public static (bool Push, bool ScrolledToBottom) BottomSignal(float contentHeight, float viewportHeight, float value, float high,
        bool loading, bool scrolledToBottom, float bottom = 1f, float up = 50f)
    {
        // With nothing to scroll the latch is handed back unchanged.
        if (contentHeight <= viewportHeight) return (false, scrolledToBottom);
        // The latch is set only along with a push. Reaching the end during a load leaves it clear,
        // so a later scroll change can still signal.
        if (!scrolledToBottom)
            return Math.Abs(value - high) < bottom && !loading ? (true, true) : (false, false);
        // With high 1000 and up 50, a value of 960 keeps the latch and 940 releases it. A new page
        // that raises high by more than 50 releases it as well, at the next check.
        return (false, !(high - value > up));
    }
}
