/*
 * Builds one feed slide from a template and runs its two activities, counting watched seconds and
 * minting. The constructor finds the elements, fills them from the data and follows the feed's
 * index event until Cleanup. Watch, PauseWatch and StopWatch drive one scheduled timer, whose Tick
 * moves the store, the label and the feed's per-zibbet count together. A bucket press goes to the
 * tap controller and comes back in OnTapFinished, which switches the slide to its minted form
 * before the mint request is sent. The minted flag only goes from false to true.
 */
using System.Globalization;
using Client.Backend.Records;
using Client.Content.Store;
using Client.Content.Tapping;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Runtime.Core;
using Runtime.Logging;
using Runtime.UIDocuments;
using Runtime.Tasks;

namespace Client.Content.Feed;

/// <summary>
/// One screen-high slide of the zibbet feed: the picture, the zibcoin's symbol, the description, the seconds counted,
/// the bucket to tap for a mint and the report button. While it is the current slide it counts watching: once the
/// watch is reported, one second per second goes to the store, at most <see cref="ZibbetStore.MaxViews"/> per zibbet.
/// A press on the bucket with a mint to spend runs the tap counter; its taps become the mint's amount. A minted slide
/// (the player's own, or minted before) shows neither bucket nor report button and counts nothing.
/// </summary>
internal sealed class ZibbetSlide : VisualElement
{
    private readonly ZibbetFeedController? feedController;
    private readonly TapController? tapController;
    private readonly VisualElement? container;
    private readonly Label? nameLabel;
    private readonly Label? descriptionLabel;
    private readonly Label? mintsCount;
    private readonly VisualElement? bucket;
    private readonly VisualElement? zibbetElement;
    private readonly VisualElement? buttonContainer;
    private readonly Button? reportButton;
    private readonly CustomButton? reportCustomButton;
    /// <summary>
    /// Null means there is no timer and the next watch may create one; a paused item stays here so
    /// that watching can resume it.
    /// </summary>
    private ScheduledItem? timerSchedule;
    private readonly Subscription? _indexFollowed;

    public ZibbetSlide(ZibbetSlideData data, MarkupDocument template, ZibbetFeedController? feed, TapController? tap)
    {
        feedController = feed;
        tapController = tap;
        // Keeps the removal together with the adding, so Cleanup can detach the slide from the
        // feed's event.
        if (feed != null) _indexFollowed = Subscription.Of<Action<int>>(OnCurrentIndexChanged, h => feed.CurrentIndexChanged += h, h => feed.CurrentIndexChanged -= h);
        var clone = template.Instantiate();
        container = clone.Q("SlideContainer");
        if (container != null)
        {
            container.Style.Width = Length.Percent(100);
            container.Style.Height = Length.Percent(100);
            // Moves the container under this slide. The lookups of MintsCount and Bucket below
            // search from the slide itself and find nothing before this step.
            Add(container);
        }
        AddToClassList("zibbets-item");
        Name = "ZibbetSlide";
        Style.Height = Length.Percent(100);
        Style.Width = Length.Percent(100);
        Style.Position = Position.Absolute;
        id = data.id;
        image = data.image;
        index = data.index;
        seconds = data.seconds;
        minted = data.minted;
        // Slides stack downwards by whole parent heights: index 0 sits at 0 %, index 2 at 200 %.
        Style.Top = Length.Percent(index * 100f);
        nameLabel = container?.Q<Label>("Title");
        descriptionLabel = container?.Q<Label>("Description");
        zibbetElement = container?.Q("Zibbet");
        buttonContainer = container?.Q("ButtonContainer");
        reportCustomButton = container?.Q<CustomButton>("ButtonReport");
        reportButton = reportCustomButton?.innerButton;
        mintsCount = this.Q<Label>("MintsCount");
        bucket = this.Q("Bucket");
        if (bucket?.Q("BucketCoin") is { } bucketCoin) bucketCoin.Style.BackgroundImage = Art.ContentArt.Get(Art.ContentArt.CoinPath);
        ShowSeconds();
        // Has to follow the lookup of zibbetElement, which the method reads before its first
        // await. It is not awaited, so the slide is built without waiting for the picture.
        LoadImageAsync(image, "Zibbet").Forget("[ZibbetSlide] LoadImageAsync");
        if (minted) ShowMinted();
        else
        {
            if (bucket != null) bucket.Style.Display = DisplayStyle.Flex;
            if (buttonContainer != null) buttonContainer.Style.Display = DisplayStyle.None;
        }
        if (reportButton != null) reportButton.Clicked += () => feedController?.ShowReportModal(id);
        bucket?.RegisterCallback<PointerDownEvent>(_ => OnBucketPressed());
        Bind(data);
        ApplySafeArea();
    }

    public string id { get; }
    public bool minted { get; private set; }
    public int seconds { get; private set; }
    public int index { get; }
    public string image { get; }

    /// <summary>The zibcoin's symbol the slide shows as its title.</summary>
    public string Title => nameLabel?.Text ?? "";

    /// <summary>Whether the watch timer is running.</summary>
    public bool IsWatching => timerSchedule is { IsActive: true };

    internal VisualElement? Bucket => bucket;
    internal Label? MintsCountLabel => mintsCount;
    internal Button? ReportButton => reportButton;

    /// <summary>
    /// Replaces the two texts only; id, index, image, seconds and minted keep the values the
    /// constructor took.
    /// </summary>
    public void Bind(ZibbetSlideData data)
    {
        if (nameLabel != null) nameLabel.Text = data.title;
        if (descriptionLabel != null) descriptionLabel.Text = data.description;
    }

    public void Watch() => WatchAsync().Forget("[ZibbetSlide] Watch");

    private async Task WatchAsync()
    {
        if (minted)
        {
            if (mintsCount != null) mintsCount.Text = "";
            return;
        }
        ShowSeconds();
        // The timer is touched only after this call completes, so the time spent on the request is
        // not counted as watching.
        if (ZibbetStore.Instance is { } store) await store.WatchMutation.Mutate(id);
        // A timer left by PauseWatch goes on as the same item, without a second one being
        // scheduled beside it.
        if (timerSchedule != null)
        {
            timerSchedule.Resume();
            return;
        }
        // A zibbet already at the limit gets no timer. Otherwise the first second is counted after
        // 800 ms and the following ones 1000 ms apart.
        if (seconds < ZibbetStore.MaxViews) timerSchedule = Schedule.Execute(Tick).StartingIn(800).Every(1000);
    }

    public void StopWatch()
    {
        // Dropping the item as well as pausing it makes the next Watch start afresh, with the 800
        // ms delay and the limit check.
        timerSchedule?.Pause();
        timerSchedule = null;
    }

    public void PauseWatch() => timerSchedule?.Pause();

    private void Tick()
    {
        ZibbetStore.Instance?.AddSecond();
        seconds += 1;
        ShowSeconds();
        // Stores the count by id outside the slide, where the feed can read it.
        if (feedController != null) feedController.ZibbetViews[id] = seconds;
        // The limit is checked after counting: from MaxViews - 1 this tick reaches MaxViews, shows
        // it and ends the timer, and a later Watch schedules none.
        if (seconds >= ZibbetStore.MaxViews) StopWatch();
    }

    private void ShowSeconds()
    {
        if (mintsCount != null) mintsCount.Text = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gives the named element its background. An empty url, or a load that yields null, ends in
    /// the coin picture, and a target that isn't in the slide is ignored.
    /// </summary>
    public async Task LoadImageAsync(string? url, string target)
    {
        var element = target == "Zibbet" ? zibbetElement : container?.Q(target);
        if (element == null) return;
        var texture = string.IsNullOrEmpty(url) ? null : await Media.Caches.SessionImageLoader.Load(url);
        if (texture != null) element.Style.BackgroundImage = texture;
        else ContentImages.ShowCoin(element);
        // Comes last, so the element is made opaque only once its picture or the coin is in place.
        element.Style.Opacity = 1;
    }

    public void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        if (container == null) Log.Warning("[ZibbetSlide] Element SlideContainer not found");
        else
        {
            // The insets are divided by the scale to get layout units: an inset of 132 at scale 3
            // becomes 44.
            container.Style.PaddingBottom = area.Bottom / area.Scale;
            container.Style.PaddingTop = area.Top / area.Scale;
        }
        if (mintsCount == null)
        {
            Log.Warning("[ZibbetSlide] Element MintsCount not found");
            return;
        }
        // The counter gets the top inset as its own offset, besides the container's padding.
        mintsCount.Style.Top = area.Top / area.Scale;
    });

    public void OnCurrentIndexChanged(int i)
    {
        // Draws the eye to the bucket when this slide becomes current and a mint can be spent; a
        // missing feed fails the pattern and counts as no mints.
        if (feedController is { mints: > 0 } && i == index && !minted && bucket != null)
            UIElementEffects.ShakeOnce(bucket, 8, 8, 4, 2);
    }

    public void Cleanup()
    {
        _indexFollowed?.Dispose();
    }

    private void OnBucketPressed()
    {
        // Without a mint the tap counter is not started, and the shake is the only answer to the
        // press.
        if (feedController == null || feedController.mints <= 0)
        {
            if (bucket != null) UIElementEffects.ShakeOnce(bucket, 8, 8, 4, 2);
            return;
        }
        tapController?.Init(OnTapFinished);
    }

    /// <summary>
    /// Called by the tap controller with the number of taps, which is sent as the mint's amount.
    /// The slide and the local mint count change first, so the player sees the result without
    /// waiting for the request.
    /// </summary>
    private async Task OnTapFinished(int taps)
    {
        minted = true;
        // With the bucket out of the tree, no further press can start a second mint on this slide.
        bucket?.RemoveFromHierarchy();
        feedController?.ResetTouch();
        ShowMinted();
        ZibbetStore.Instance?.SubstractMint();
        if (mintsCount != null) mintsCount.Style.Opacity = 0;
        if (ZibbetStore.Instance is not { } store) return;
        await store.MintZibbetMutation.Mutate(new MintZibbetReqParams { id = id, amount = taps });
        // The spend's credit stays with the engine, so the player keeps the mint: the counters are set from its count.
        if (store.MintZibbetMutation.IsError.Value) await store.ZibbetsUserDataQuery.Refetch(null);
    }

    /// <summary>
    /// Serves both a slide built as minted and one minted just now, so it must cope with elements
    /// that are hidden or removed already.
    /// </summary>
    private void ShowMinted()
    {
        reportCustomButton?.RemoveFromHierarchy();
        if (bucket != null) bucket.Style.Display = DisplayStyle.None;
        if (mintsCount != null) mintsCount.Style.Opacity = 0;
        if (buttonContainer != null) buttonContainer.Style.Display = DisplayStyle.Flex;
    }
}
