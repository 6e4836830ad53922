/*
 * Pages published by the store reach BuildSlides through the subscriptions made in Start, and it
 * appends slides to the zibbets list. Open empties that list, starts the load and fades the feed
 * in; Close fades it out, then resets the query and the slides. Wheel and pointer handlers pick a
 * target index, and AnimateToSlide runs a routine that moves the shared containerPercentOffset and
 * hands over to Completion. A slide's index must equal its position in zibbets, because the window
 * of attached slides, the offsets and the paging are worked out from it.
 */
using System.Collections;
using System.Text.Json;
using Client.Backend.Records;
using Client.Content.Reports;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Client.Session.Options;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.UIDocuments;
using Runtime.Tasks;

namespace Client.Content.Feed;

/// <summary>
/// The full-screen feed of one zibcoin's zibbets: one slide per zibbet, paged by dragging (a quarter-strength rubber
/// band at the ends, a flick over <see cref="minSwipeVelocity"/> pages by one) or by the wheel, with at most five
/// slides attached around the current one. The slide that comes to rest starts its watch; the last one asks for the
/// next page. The mints bar follows the store's mints and seconds, and the seconds counted per zibbet are kept in
/// "Zibbet.Views". Hidden until <see cref="Open"/>. Main thread only.
/// </summary>
internal sealed class ZibbetFeedController : Component
{
    public const string ViewsKey = "Zibbet.Views";

    public MarkupDocument? zibbetSlideUxml { get; set; }
    public ReportController? modalReportController { get; set; }
    public TapController? tapController { get; set; }
    public UIDocument? uiZibbetFeedRoot { get; set; }

    private VisualElement? root;
    private VisualElement? container;
    private VisualElement? zibbetFeed;
    private VisualElement? feedContainer;
    private VisualElement? closeButtonContainer;
    private VisualElement? mintsElement;
    private VisualElement? loader;
    public List<ZibbetSlide> zibbets { get; private set; } = [];
    public Zibcoin? selectedZibcoin { get; private set; }

    /// <summary>
    /// Starting at 1 means a first store value of 1 passes the mints setter without a redraw; the
    /// seconds setter draws the bar in that case.
    /// </summary>
    private int mintsInternal = 1;
    private int secondsInternal;
    private int currentSlideIndexInternal;
    public event Action<int>? CurrentIndexChanged;

    /// <summary>
    /// In percent of the feed's height: slide n is at rest at -100 * n, so slide 2 rests at -200.
    /// Positive values occur only while the first slide is pulled down.
    /// </summary>
    public float containerPercentOffset { get; private set; }
    /// <summary>
    /// The two start values stay fixed for a whole drag, while pointerLastY and lastDragDeltaY are
    /// renewed by each move, so the release speed comes from the last move alone.
    /// </summary>
    private float pointerStartY, pointerLastY, pointerStartContainerPercent, lastDragDeltaY, velocity;
    public bool isDragging { get; private set; }
    /// <summary>
    /// While true, the wheel is ignored and a pointer release starts no animation. Completion
    /// clears it at the end of a slide animation, as do ResetTouch and a press that interrupts one.
    /// </summary>
    public bool isAnimating { get; private set; }
    /// <summary>
    /// The running slide animation, or null. The routine clears it itself on its last step.
    /// </summary>
    private Routine? inertiaRoutine;
    /// <summary>
    /// In position units per second, compared with the last move's distance divided by the frame
    /// time.
    /// </summary>
    public float minSwipeVelocity { get; set; } = 1000f;
    public float slideAnimDuration { get; set; } = 0.32f;
    /// <summary>
    /// Tells the first load after Open, which starts at slide 0 behind the loader, from a next
    /// page, which keeps the current slide. LoadZibbets sets it and BuildSlides clears it, even
    /// when the pages gave no slide.
    /// </summary>
    private bool isRefetch;
    private bool _bound;
    /// <summary>
    /// Keyed by zibbet id, compared ordinally. BuildSlides passes the stored count to each slide it
    /// creates.
    /// </summary>
    public Dictionary<string, int> ZibbetViews { get; private set; } = new(StringComparer.Ordinal);
    private readonly CompositeDisposable _disposables = new();

    /// <summary>Whether the feed is shown (from the start of the open animation to the end of the close one).</summary>
    public bool IsOpen { get; private set; }

    public int mints
    {
        get => mintsInternal;
        set
        {
            if (mintsInternal == value) return;
            mintsInternal = value;
            UpdateMints();
        }
    }

    /// <summary>
    /// Unlike mints, an equal value is not skipped: every assignment redraws the bar from both
    /// values.
    /// </summary>
    public int seconds
    {
        get => secondsInternal;
        set
        {
            secondsInternal = value;
            UpdateMints();
        }
    }

    /// <summary>
    /// The event is raised only on a real change, so the repeated assignments of the same target
    /// during one slide animation notify listeners once.
    /// </summary>
    public int currentSlideIndex
    {
        get => currentSlideIndexInternal;
        set
        {
            if (currentSlideIndexInternal == value) return;
            currentSlideIndexInternal = value;
            CurrentIndexChanged?.Invoke(value);
        }
    }

    internal VisualElement? FeedContainer => feedContainer;
    internal VisualElement? ZibbetFeed => zibbetFeed;
    internal VisualElement? MintsElement => mintsElement;
    internal VisualElement? Root => root;

    protected override void OnEnable()
    {
        root = uiZibbetFeedRoot?.RootVisualElement;
        if (root == null) return;
        container = root.Q("Container");
        zibbetFeed = root.Q("ZibbetFeed");
        feedContainer = zibbetFeed?.Q("FeedContainer");
        closeButtonContainer = root.Q("CloseButtonContainer");
        mintsElement = root.Q("Mints");
        loader = root.Q("Loader");
        if (!_bound)
        {
            // The document lives as long as the feed: its own buttons are bound once.
            _bound = true;
            // The translation is computed from the height, so a resize needs a new one: at -100
            // percent an 800 high feed is moved by -800, and after shrinking to 600 it must be
            // -600.
            feedContainer?.RegisterCallback<GeometryChangedEvent>(_ => ApplyOffset());
            if (closeButtonContainer?.Q<Button>() is { } close) close.Clicked += Close;
        }
        if (zibbetFeed != null)
        {
            // These four are registered on every enable and removed in OnDisable, so a handler
            // added here needs its counterpart there.
            zibbetFeed.RegisterCallback<WheelEvent>(OnWheel);
            zibbetFeed.RegisterCallback<PointerDownEvent>(OnPointerDown);
            zibbetFeed.RegisterCallback<PointerMoveEvent>(OnPointerMove);
            zibbetFeed.RegisterCallback<PointerUpEvent>(OnPointerUp);
        }
        SetContainerPercentOffset(0);
        root.PickingMode = PickingMode.Ignore;
        // The root is taken out of the layout and the container made transparent, which is the
        // state OpenAnimation starts from.
        SetRootVisible(false);
        if (container != null) container.Style.Opacity = 0;
    }

    protected override void OnDisable()
    {
        if (zibbetFeed == null) return;
        zibbetFeed.UnregisterCallback<WheelEvent>(OnWheel);
        zibbetFeed.UnregisterCallback<PointerDownEvent>(OnPointerDown);
        zibbetFeed.UnregisterCallback<PointerMoveEvent>(OnPointerMove);
        zibbetFeed.UnregisterCallback<PointerUpEvent>(OnPointerUp);
    }

    protected override void Start()
    {
        UISafeArea.Calculate(area =>
        {
            if (closeButtonContainer == null)
            {
                Log.Warning("[ZibbetFeedController] Element CloseButtonContainer not found");
                return;
            }
            // The inset is divided by the scale before it is used as a style value: 132 at scale 3
            // gives 44.
            closeButtonContainer.Style.Top = area.Top / area.Scale;
            if (mintsElement != null) mintsElement.Style.Top = area.Top / area.Scale;
        });
        // Read before the pages are subscribed to, because a slide gets its count only when it is
        // created; slides built earlier would start from 0.
        if (Preferences.Store.HasKey(ViewsKey)) ZibbetViews = ReadViews(Preferences.Store.GetString(ViewsKey));
        if (ZibbetStore.Instance is not { } store) return;
        store.Mints.Subscribe(m => mints = m).AddTo(_disposables);
        store.Seconds.Subscribe(s => seconds = s).AddTo(_disposables);
        store.ZibbetsQuery.IsLoading.Subscribe(v =>
        {
            // Only the load begun by Open shows the loader; by the time a next page is fetched
            // isRefetch is false and it loads without one.
            if (v && isRefetch && loader != null) loader.Style.Opacity = 1;
        }).AddTo(_disposables);
        store.ZibbetsQuery.IsSuccess.Subscribe(v =>
        {
            if (v && loader != null) loader.Style.Opacity = 0;
        }).AddTo(_disposables);
        store.ZibbetsQuery.Pages.Subscribe(BuildSlides).AddTo(_disposables);
        store.ZibbetsUserDataQuery.Enabled.Value = true;
        store.ZibbetsUserDataQuery.Refetch(null).Forget("[ZibbetFeedController] Refetch");
    }

    protected override void OnDestroy()
    {
        // The subscriptions end first, so no store change reaches the feed while it is being torn
        // down.
        _disposables.Dispose();
        SaveViews();
    }

    /// <summary>The views map from its stored JSON: unreadable text gives an empty map, non-integer values are skipped.</summary>
    public static Dictionary<string, int> ReadViews(string json)
    {
        var views = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            // A root that is not an object gives an empty map. A number too large for an int, such
            // as 3000000000, is skipped without an exception, and of two integer entries with the
            // same name the later one wins.
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return views;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n)) views[p.Name] = n;
        }
        catch (JsonException e)
        {
            Log.Warning("[ZibbetFeedController] " + ViewsKey + " is unreadable, starting afresh: " + e.Message);
        }
        return views;
    }

    private void SaveViews()
    {
        // An empty map is not written, so whatever is already stored stays as it is.
        if (ZibbetViews.Count == 0) return;
        Preferences.Store.SetString(ViewsKey, JsonSerializer.Serialize(ZibbetViews));
        Preferences.Store.Flush();
    }

    public void Open(Zibcoin zibcoin)
    {
        selectedZibcoin = zibcoin;
        // The list is emptied before the load starts: an answer that arrives at once must land in the new list.
        zibbets = [];
        SetContainerPercentOffset(0);
        LoadZibbets(zibcoin).Forget("[ZibbetFeedController] LoadZibbets");
        IsOpen = true;
        StartRoutine(OpenAnimation());
    }

    private async Task LoadZibbets(Zibcoin zibcoin)
    {
        // Set before the first await, so it is already true when control returns to Open and when
        // the refetch publishes its pages.
        isRefetch = true;
        if (ZibbetStore.Instance is not { } store) return;
        store.ZibbetsQuery.Enabled.Value = true;
        await store.ZibbetsQuery.Refetch(new GetZibbetsParams { zibcoin_id = zibcoin.id, zibcoin_only = false });
    }

    /// <summary>
    /// The curve is clamped to 0..1 because its result drives an opacity.
    /// </summary>
    private static readonly Func<float, float> FadeEase = static t => Math.Clamp(UIAnimator.CubicBezier(t, 0.1f, 0.98f, 0.16f, 1f, 5), 0f, 1f);

    private IEnumerator OpenAnimation()
    {
        if (root == null || container == null) yield break;
        // The root has to be displayed before the fade can be seen; it starts to take the pointer
        // itself only when the fade has ended.
        SetRootVisible(true);
        container.Style.Opacity = 0;
        var c = container;
        yield return UIAnimator.Animate(null, v => c.Style.Opacity = v, 0f, 1f, 0.95f, static (a, b, t) => a + (b - a) * t, FadeEase);
        c.Style.Opacity = 1;
        root.PickingMode = PickingMode.Position;
        yield return null;
    }

    public void Close()
    {
        // The counts are saved as soon as closing begins, without waiting for the half-second
        // fade.
        UIAnimatorRunner.Run(CloseAnimation());
        SaveViews();
    }

    private IEnumerator CloseAnimation()
    {
        if (root == null || container == null) yield break;
        var c = container;
        yield return UIAnimator.Animate(null, v => c.Style.Opacity = v, 1f, 0f, 0.5f, static (a, b, t) => a + (b - a) * t, FadeEase);
        c.Style.Opacity = 0;
        root.PickingMode = PickingMode.Ignore;
        SetRootVisible(false);
        yield return null;
        // Made visible again while the feed is hidden, so the next Open begins with the loader
        // showing until a slide or a successful load hides it.
        if (loader != null) loader.Style.Opacity = 1;
        ZibbetStore.Instance?.ZibbetsQuery.Reset();
        // Comes after the query reset, so that anything BuildSlides does in answer to the reset is
        // cleared as well.
        ResetSlides();
        IsOpen = false;
    }

    private void SetRootVisible(bool on)
    {
        if (root != null) root.Style.Display = on ? DisplayStyle.Flex : DisplayStyle.None;
    }

    public void ShowReportModal(string zibbetId) => modalReportController?.Show(zibbetId);

    private void BuildSlides(List<List<ExtendedZibbet>> pages)
    {
        if (zibbetSlideUxml == null) return;
        var userId = ContentUser.UserId();
        // Counts the entries passed that are not ads, repeats included, so it can run ahead of the
        // number of slides.
        var i = 0;
        foreach (var page in pages)
        foreach (var z in page)
        {
            // An ad takes neither a slide nor a count, so it leaves no gap in the indexes.
            if (ContentUser.IsAds(z.token_symbol)) continue;
            // The list is only appended to: entries at positions already built are skipped, and
            // the id test catches repeats. With ids A, A, B the second A is skipped with i at 1,
            // and B becomes slide 1. On the next pass B is reached with i at 2 and is recognised
            // by its id.
            if (i < zibbets.Count || zibbets.Exists(s => s.id == z.id))
            {
                i++;
                continue;
            }
            if (loader != null) loader.Style.Opacity = 0;
            var id = z.id ?? "";
            // A slide's index is its place in the feed: counting a repeated id would leave every later slide one ahead.
            var data = new ZibbetSlideData(id, z.token_symbol ?? "", z.description ?? "", zibbets.Count,
                string.IsNullOrEmpty(z.file_s3_id) ? "" : Media.Upload.S3FileUtils.GetS3FileUrl(z.file_s3_id, z.is_issued),
                ZibbetViews.GetValueOrDefault(id), (z.user_minted ?? 0) != 0 || ContentUser.IsOwn(z.owner_id, userId));
            // An existing slide is not rebuilt when the same entry comes again, so it keeps the
            // data it was created with.
            zibbets.Add(new ZibbetSlide(data, zibbetSlideUxml, this, tapController));
            i++;
        }
        if (zibbets.Count > 0)
        {
            zibbets[0].AddToClassList("zibbets-item-first");
            zibbets[^1].AddToClassList("zibbets-item-last");
            // A first load goes to slide 0 and starts its watch. A later page keeps the current
            // slide and only renews the window, since new slides may now belong just after it.
            if (isRefetch) InitSlides();
            else UpdateSlides(currentSlideIndex);
        }
        isRefetch = false;
    }

    public void InitSlides()
    {
        if (zibbets.Count > 0) UpdateSlides(0);
        currentSlideIndex = 0;
        // The setter is silent when the index was already 0, so the event is raised here to tell
        // listeners that a new feed has begun.
        CurrentIndexChanged?.Invoke(0);
        if (zibbets.Count > 0 && zibbets[0].seconds < ZibbetStore.MaxViews) zibbets[0].Watch();
    }

    /// <summary>
    /// A child is kept only if it is the very slide held at its index, so a slide left from an
    /// earlier list is removed even when its index fits. The range tests come first and keep that
    /// lookup inside the list.
    /// </summary>
    public void UpdateSlides(int n)
    {
        if (feedContainer == null) return;
        if (zibbets.Count == 0)
        {
            feedContainer.Clear();
            return;
        }
        n = Math.Clamp(n, 0, zibbets.Count - 1);
        // Two slides to either side, cut at the ends: with 20 slides, 5 gives 3 to 7, 0 gives 0 to
        // 2 and 19 gives 17 to 19.
        var low = Math.Max(0, n - 2);
        var high = Math.Min(zibbets.Count - 1, n + 2);
        // Only the slides that leave or join the window are detached or attached: a slide that stays keeps its
        // resolved styles, so a swipe costs one slide's attach instead of five.
        foreach (var child in feedContainer.Children.ToList())
            if (child is not ZibbetSlide slide || slide.index < low || slide.index > high || !ReferenceEquals(zibbets[slide.index], slide))
                feedContainer.Remove(child);
        for (var i = low; i <= high; i++)
        {
            var slide = zibbets[i];
            // Slide i sits i heights down, which is why an offset of -100 * i brings it into view.
            slide.Style.Top = Length.Percent(i * 100f);
            // When paging back, the slide that joins is added behind later ones, so the order of
            // the children is not the order of the feed.
            if (slide.Parent != feedContainer) feedContainer.Add(slide);
        }
        currentSlideIndex = n;
    }

    public void ResetSlides()
    {
        feedContainer?.Clear();
        // Each slide is cleaned up before the list that holds it is dropped.
        foreach (var s in zibbets) s.Cleanup();
        zibbets = [];
        currentSlideIndex = 0;
    }

    public void SetContainerPercentOffset(float p)
    {
        containerPercentOffset = p;
        ApplyOffset();
    }

    /// <summary>
    /// Moves the slides by the offset. Once the feed has its height the move is a translation, which needs no new
    /// layout each frame of a swipe; before that it is the top offset in percent.
    /// </summary>
    private void ApplyOffset()
    {
        if (feedContainer == null) return;
        var h = feedContainer.ResolvedStyle.Height;
        if (h > 0f)
        {
            // Each branch zeroes the property the other one uses, otherwise the slides would be
            // shifted twice. At a height of 800, -150 percent becomes a translation of -1200.
            feedContainer.Style.Top = 0;
            feedContainer.Style.Translate = new System.Numerics.Vector3(0f, containerPercentOffset / 100f * h, 0f);
        }
        else
        {
            feedContainer.Style.Translate = System.Numerics.Vector3.Zero;
            feedContainer.Style.Top = Length.Percent(containerPercentOffset);
        }
    }

    private ZibbetSlide? Current => currentSlideIndex >= 0 && currentSlideIndex < zibbets.Count ? zibbets[currentSlideIndex] : null;

    private void OnPointerDown(PointerDownEvent e)
    {
        if (zibbets.Count == 0) return;
        isDragging = true;
        lastDragDeltaY = 0;
        velocity = 0;
        pointerStartY = pointerLastY = e.Position.Y;
        if (mintsElement != null) mintsElement.Style.Opacity = 0.15f;
        // A press can catch a slide in mid-animation; the drag then continues from the offset
        // reached so far, without a jump.
        pointerStartContainerPercent = containerPercentOffset;
        // The watch pauses for the drag; Completion starts it again for the slide that comes to
        // rest.
        Current?.StopWatch();
        if (inertiaRoutine != null)
        {
            StopRoutine(inertiaRoutine);
            inertiaRoutine = null;
            // Stopping the routine means Completion will not run, so the flag is cleared here;
            // left true, it would keep the release from settling the feed.
            isAnimating = false;
        }
    }

    private void OnPointerMove(PointerMoveEvent e)
    {
        // A document that lost the pointer to one above it hears moves from nowhere; they move nothing.
        if (!isDragging || !float.IsFinite(e.Position.Y)) return;
        var y = e.Position.Y;
        var h = feedContainer?.ResolvedStyle.Height ?? 0f;
        // The offset is computed from the start of the drag and not added up move by move, so the
        // quarter factor applies to the whole distance and rounding does not build up. Without a
        // height there is nothing to divide by, and the feed stays put.
        if (h > 0f) SetContainerPercentOffset(pointerStartContainerPercent + DragPercent(y - pointerStartY, h, currentSlideIndex, zibbets.Count));
        lastDragDeltaY = y - pointerLastY;
        pointerLastY = y;
    }

    /// <summary>The offset change of a drag of <paramref name="dy"/> units over slides <paramref name="h"/> high: past either end only a quarter.</summary>
    public static float DragPercent(float dy, float h, int current, int count)
    {
        // Dragging down is positive and leads to earlier slides. A drag of 200 over a height of
        // 800 gives 25 percent, or 6.25 when pulled past the first slide; a single slide resists
        // in both directions.
        var d = dy * 100f / h;
        if ((d > 0 && current == 0) || (d < 0 && current == count - 1)) d *= 0.25f;
        return d;
    }

    private void OnPointerUp(PointerUpEvent e)
    {
        if (!isDragging) return;
        isDragging = false;
        if (mintsElement != null) mintsElement.Style.Opacity = 1;
        var dt = Time.UnscaledDeltaTime;
        // A last move of -20 in a frame of 0.016 seconds gives -1250, enough at the default
        // threshold to page forward. A zero frame time counts as no speed, so the nearest slide is
        // chosen.
        velocity = dt > 0 ? lastDragDeltaY / dt : 0f;
        var target = ReleaseTarget(velocity, containerPercentOffset, currentSlideIndex, zibbets.Count, minSwipeVelocity);
        if (!isAnimating) AnimateToSlide(target);
    }

    /// <summary>
    /// Where a released drag goes: a flick faster than <paramref name="minVelocity"/> pages by one (not past the ends);
    /// a slower release settles on the nearest slide (halves to the even one).
    /// </summary>
    public static int ReleaseTarget(float velocity, float offsetPercent, int current, int count, float minVelocity = 1000f)
    {
        // The comparison is strict, so a speed of exactly the threshold settles on the nearest
        // slide. A flick past either end returns the current index, which brings the feed back to
        // rest.
        if (Math.Abs(velocity) > minVelocity)
        {
            if (velocity < 0 && current < count - 1) return current + 1;
            if (velocity > 0 && current > 0) return current - 1;
            return current;
        }
        // An offset of -140 settles on slide 1, while -150 and -250 both settle on slide 2. The
        // clamp covers offsets pulled past the ends, and an empty list gives 0.
        var nearest = (int)Math.Round(offsetPercent / -100f, MidpointRounding.ToEven);
        return Math.Clamp(nearest, 0, Math.Max(0, count - 1));
    }

    private void OnWheel(WheelEvent e)
    {
        // Stopped before the checks, so elements further up do not react even to a turn that is
        // ignored here.
        e.StopPropagation();
        if (zibbets.Count == 0 || isAnimating) return;
        // The wheel's delta is positive away from the player: turning it towards them is the next slide.
        var down = e.Delta < 0;
        int target;
        if (down && currentSlideIndex < zibbets.Count - 1) target = currentSlideIndex + 1;
        else if (!down && currentSlideIndex > 0) target = currentSlideIndex - 1;
        else return;
        Current?.StopWatch();
        // One slide per animation: further wheel events are dropped until the flag is cleared.
        isAnimating = true;
        AnimateToSlide(target);
    }

    /// <summary>
    /// Starts from the present offset, so replacing a running animation causes no jump. The index
    /// is not clamped here, so callers must pass one that exists in zibbets.
    /// </summary>
    public void AnimateToSlide(int n)
    {
        if (inertiaRoutine != null) StopRoutine(inertiaRoutine);
        isAnimating = true;
        inertiaRoutine = StartRoutine(ContainerAnimation(containerPercentOffset, -100f * n, slideAnimDuration, n));
    }

    private static readonly Func<float, float> SlideEase = static t => UIAnimator.CubicBezier(t, 0.22f, 1f, 0.36f, 1f, 5);

    private IEnumerator ContainerAnimation(float from, float to, float duration, int n)
    {
        // The index and the attached window switch when this point is passed, at -50 on the way
        // from 0 to -100, so the slides around the target are attached before the movement ends.
        var halfway = (from + to) / 2f;
        var target = (int)Math.Round(to / -100f, MidpointRounding.ToEven);
        var committed = false;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var e = Math.Clamp(SlideEase(Math.Clamp(elapsed / duration, 0f, 1f)), 0f, 1f);
            SetContainerPercentOffset(from + (to - from) * e);
            // The test follows the direction of travel. When from equals to, as in settling where
            // the feed already is, it holds on the first frame.
            if (!committed && (to < from ? containerPercentOffset <= halfway : containerPercentOffset >= halfway))
            {
                committed = true;
                currentSlideIndex = target;
                UpdateSlides(currentSlideIndex);
            }
            yield return null;
        }
        // Sets the exact end value whatever the last frame reached; with a duration of zero the
        // loop is skipped and this is the whole move.
        SetContainerPercentOffset(to);
        currentSlideIndex = target;
        inertiaRoutine = null;
        Completion(n).Forget("[ZibbetFeedController] Completion");
    }

    /// <summary>
    /// Also runs when a drag settles back on the same slide, which resumes the watch that the press
    /// stopped. Everything before the await happens in the routine's last step, so input is
    /// accepted again without waiting for the next page.
    /// </summary>
    private async Task Completion(int n)
    {
        UpdateSlides(n);
        currentSlideIndex = n;
        isAnimating = false;
        // A slide that has already reached MaxViews is shown without starting its watch.
        if (n >= 0 && n < zibbets.Count && zibbets[n].seconds < ZibbetStore.MaxViews) zibbets[n].Watch();
        if (n == zibbets.Count - 1 && selectedZibcoin != null && ZibbetStore.Instance is { } store)
            await store.ZibbetsQuery.FetchNextPage(new GetZibbetsParams { zibcoin_id = selectedZibcoin.id, zibcoin_only = false });
    }

    /// <summary>
    /// Drops a drag or animation and jumps to the rest position of the current index. Completion is
    /// not run, so no next page is requested.
    /// </summary>
    public void ResetTouch()
    {
        isDragging = false;
        isAnimating = false;
        if (mintsElement != null) mintsElement.Style.Opacity = 1;
        if (inertiaRoutine != null) StopRoutine(inertiaRoutine);
        inertiaRoutine = null;
        SetContainerPercentOffset(-100f * currentSlideIndex);
    }

    /// <summary>How full each "Mint" of the bar is (0..100) and its opacity, for <paramref name="count"/> elements.</summary>
    public static (float Fill, float Opacity)[] MintsBar(int mints, int seconds, int count)
    {
        // The remainder drops whole recharges, leaving the progress of the mint now filling; a
        // negative remainder is clamped to 0.
        var percent = Math.Clamp(seconds % ZibbetStore.MintRecharge / (float)ZibbetStore.MintRecharge * 100f, 0f, 100f);
        var bar = new (float, float)[count];
        // With 2 mints, 5 elements and a quarter of a recharge, the fills are 100, 100, 25, 0, 0
        // and the opacities 1, 1, 1, 0.5, 0.5. With as many mints as elements or more, all are
        // full.
        for (var k = 0; k < count; k++)
            bar[k] = (k < mints ? 100f : k == mints ? percent : 0f, k > mints ? 0.5f : 1f);
        return bar;
    }

    public void UpdateMints()
    {
        // Before the bar is found the values only stay in their fields; the next redraw uses them.
        if (mintsElement == null) return;
        var elements = mintsElement.Query<VisualElement>("Mint");
        var bar = MintsBar(mints, seconds, elements.Count);
        for (var k = 0; k < elements.Count; k++)
        {
            elements[k].Style.Opacity = bar[k].Opacity;
            if (elements[k].Q("Fill") is { } fill) fill.Style.Height = Length.Percent(bar[k].Fill);
        }
    }
}
