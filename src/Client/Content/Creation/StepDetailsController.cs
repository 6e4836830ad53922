/*
 * Runs the wizard panel where a listed coin is picked or a new symbol typed, and copies the
 * choices into the wizard host's reactive properties. OnEnable finds the elements and binds their
 * callbacks once; StartAsync subscribes to the host and the store's query before starting the
 * first fetch. Typing and reaching the list's end pass through two debounced subjects into query
 * calls, and changed pages rebuild the list. OnZibcoinClick fills the selected box and starts
 * SelectAnimation; DeselectWithAnimation undoes both, using the heights that SelectAnimation
 * measured.
 */
using System.Collections;
using System.Globalization;
using Client.Backend.Records;
using Client.Content.Coins;
using Client.Content.Store;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using R3;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Timing;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;
using Runtime.Tasks;

namespace Client.Content.Creation;

/// <summary>
/// The details step: under which zibcoin the zibbet goes (one the player minted or owns, searched and paged in, or a
/// new one from "Create new"), its symbol, description and publicity. The submit button is live only with a symbol;
/// it moves to the submitting step and runs the create operation, unless a creation already runs. Search applies
/// 0.5 s after the last change and a bottom signal 0.15 s after the last one, both on the frame clock. Main thread only.
/// </summary>
internal sealed class StepDetailsController : StepController
{
    /// <summary>
    /// Marks the "Create new" entry, so OnZibcoinClick can tell it from a listed zibcoin. It stays
    /// inside this class and is never written to the host's ZibcoinId.
    /// </summary>
    public const string CreateId = "create";
    public const string PlusIcon = "ui/Icons/icon_plus.png";
    public const float PlusIconSize = 32f;
    public const string SupplyUnit = " VRELT";
    public const string RowName = "zibcoins-user-minted-row";
    public static readonly Color PlusTint = new(0.77f, 1f, 0f, 1f);
    public static readonly Color ChosenColor = new(0.16862746f, 0.16862746f, 0.1764706f, 1f);
    public static readonly Color UnchosenColor = new(0.08235294f, 0.08235294f, 0.09019608f, 1f);

    public MarkupDocument? zibcoinTemplate { get; set; }
    public string CreateNew { get; set; } = "Create new";
    public float bottomThreshold { get; set; } = 1f;
    public float scrollUpThreshold { get; set; } = 50f;

    /// <summary>
    /// Follows the query's loading flag; the bottom detector and RequestNextPage both hold back
    /// while it is set.
    /// </summary>
    public bool isLoading { get; private set; }
    /// <summary>
    /// The bottom detector's latch. Besides scrolling up, the end of a load clears it.
    /// </summary>
    public bool scrolledToBottom { get; private set; }
    /// <summary>
    /// The text last applied to the query, which lags behind the field by the debounce; next-page
    /// requests use this one.
    /// </summary>
    public string search { get; private set; } = "";
    /// <summary>
    /// The field's text as of its last change event, before any debounce; "Create new" takes its
    /// symbol from here.
    /// </summary>
    public string searchInternal { get; private set; } = "";
    public string? tokenSymbol { get; private set; }
    public string? description { get; private set; }
    public ZibbetCreatePublicity publicity { get; private set; } = ZibbetCreatePublicity.Public;
    /// <summary>
    /// Null while nothing is chosen; backButtonClicked and DeselectWithAnimation decide by it. The
    /// "Create new" entry counts as a choice too.
    /// </summary>
    public ZibcoinUserMinted? selectedZibcoin { get; private set; }
    public Texture? poster { get; private set; }

    private VisualElement? zibcoinsContainer;
    private VisualElement? buttonContainer;
    private TextField? searchField;
    private LoadingSpinner? loadingSpinner;
    private VisualElement? selectedZibcoinElement;
    private VisualElement? selectZibcoinElement;
    private TextField? tokenSymbolField;
    private TextField? descriptionField;
    private VisualElement? buttonPublic;
    private VisualElement? buttonPrivate;
    private ScrollView? scrollView;
    /// <summary>
    /// Measured by SelectAnimation and null again once DeselectAnimation ends; the deselect needs
    /// both to run the height change backwards.
    /// </summary>
    private float? selectZibcoinElementHeight, selectedZibcoinElementHeight;
    private bool handlerscrollAttached;
    /// <summary>
    /// Set on the first enable that finds the panel; later enables look the elements up again but
    /// bind nothing.
    /// </summary>
    private bool _bound;
    private readonly Subject<string> _inputSubject = new();
    private readonly Subject<bool> _scrollBottomSubject = new();
    private readonly CompositeDisposable _disposables = new();

    protected override string PanelName => "StepDetails";

    internal VisualElement? ZibcoinsContainer => zibcoinsContainer;
    internal VisualElement? SubmitContainer => buttonContainer;
    internal Button? SubmitButton => buttonContainer?.Q<Button>();
    internal TextField? SearchField => searchField;
    internal TextField? TokenField => tokenSymbolField;
    internal TextField? DescriptionField => descriptionField;
    internal VisualElement? ButtonPublic => buttonPublic;
    internal VisualElement? ButtonPrivate => buttonPrivate;
    internal VisualElement? SelectedZibcoinElement => selectedZibcoinElement;

    private static ZibbetStore? Store => ZibbetStore.Instance;

    protected override void OnEnable()
    {
        // Must come first, because the base sets the document and the panel that the lookups below
        // start from.
        base.OnEnable();
        var document = uiZibbetCreateRoot?.RootVisualElement;
        if (root == null || document == null) return;
        zibcoinsContainer = document.Q("ZibcoinsContainer");
        buttonContainer = root.Q("ButtonContainer");
        searchField = root.Q<TextField>("ZibcoinSearchInput");
        loadingSpinner = root.Q<LoadingSpinner>("LoadingSpinner");
        selectedZibcoinElement = root.Q("SelectedZibcoin");
        selectZibcoinElement = root.Q("SelectZibcoin");
        tokenSymbolField = root.Q<TextField>("TokenInput");
        descriptionField = root.Q<TextField>("DescriptionInput");
        buttonPublic = root.Q("ButtonPublic");
        buttonPrivate = root.Q("ButtonPrivate");
        scrollView = root.Q<ScrollView>("ZibcoinsScrollView");
        // Placed before the guard, so the buttons show the current choice after each enable and
        // not only after the first.
        ShowPublicity();
        if (_bound) return;
        _bound = true;
        if (SubmitButton is { } submit) submit.Clicked += () => Submit().Forget("[StepDetailsController] Submit");
        if (!handlerscrollAttached && scrollView != null)
        {
            handlerscrollAttached = true;
            scrollView.VerticalScroller.ValueChanged += OnScrollValueChanged;
        }
        if (searchField != null)
        {
            searchField.RegisterCallback<FocusEvent>(_ => SetTextOpacity(1f));
            searchField.RegisterCallback<BlurEvent>(_ => SetTextOpacity(0.3f));
            searchField.RegisterCallback<ChangeEvent<string>>(e =>
            {
                SetTextOpacity(1f);
                // A null value is stored as empty text, so the debounced search does not receive
                // null.
                searchInternal = e.NewValue ?? "";
                _inputSubject.OnNext(searchInternal);
            });
        }
        if (selectedZibcoinElement != null)
        {
            // A tap is both a press and a click; either deselects.
            selectedZibcoinElement.RegisterCallback<PointerDownEvent>(_ => DeselectWithAnimation());
            selectedZibcoinElement.RegisterCallback<ClickEvent>(_ => DeselectWithAnimation());
        }
        BindPublicity(buttonPublic, ZibbetCreatePublicity.Public);
        BindPublicity(buttonPrivate, ZibbetCreatePublicity.Private);
        tokenSymbolField?.RegisterCallback<ChangeEvent<string>>(e => OnSymbolChanged(e.NewValue));
        // The description reaches the host exactly as typed, while the symbol above goes through
        // OnSymbolChanged and is upper-cased.
        descriptionField?.RegisterCallback<ChangeEvent<string>>(e =>
        {
            description = e.NewValue;
            Host.Description.Value = e.NewValue;
        });
        var clock = FrameClockTimeProvider.Current;
        // Restarts its 0.5 s wait on each change, so typing "moon" quickly sends one search for
        // "moon" and not four.
        _inputSubject.Debounce(TimeSpan.FromSeconds(0.5), clock).Subscribe(t => DebouncedOnChanged(t).Forget("[StepDetailsController] DebouncedOnChanged")).AddTo(_disposables);
        _scrollBottomSubject.Debounce(TimeSpan.FromSeconds(0.15), clock).Subscribe(v => RequestNextPage(v).Forget("[StepDetailsController] RequestNextPage")).AddTo(_disposables);
    }

    private void BindPublicity(VisualElement? button, ZibbetCreatePublicity value)
    {
        if (button == null) return;
        button.RegisterCallback<PointerDownEvent>(_ => ChoosePublicity(value));
        button.RegisterCallback<ClickEvent>(_ => ChoosePublicity(value));
    }

    /// <summary>
    /// Choosing the same value twice ends in the same state, so the press and the click of one tap
    /// may both call this.
    /// </summary>
    internal void ChoosePublicity(ZibbetCreatePublicity value)
    {
        publicity = value;
        Host.Type.Value = value;
        ShowPublicity();
    }

    private void ShowPublicity()
    {
        // SetButtons takes the button to dim first and the one to highlight second; any value
        // other than Private highlights the public button.
        if (publicity == ZibbetCreatePublicity.Private) SetButtons(buttonPublic, buttonPrivate);
        else SetButtons(buttonPrivate, buttonPublic);
    }

    private void OnSymbolChanged(string? value)
    {
        if (tokenSymbolField == null) return;
        // Upper-cases with the invariant culture, so the symbol does not depend on the device's
        // language: "abc" becomes "ABC" in the field and in the host.
        var upper = value?.ToUpperInvariant();
        // Written without notifying, otherwise correcting the text would raise another change
        // event and re-enter this method.
        if (value != upper) tokenSymbolField.SetValueWithoutNotify(upper ?? "");
        // A null value leaves the last symbol in place, both here and in the host.
        if (value == null) return;
        tokenSymbol = upper;
        Host.TokenSymbol.Value = upper;
    }

    protected override void Start() => StartAsync().Forget("[StepDetailsController] Start");

    private async Task StartAsync()
    {
        ApplySafeArea();
        var host = Host;
        // The host is followed before the store is looked up, so the submit button and the poster
        // keep working when there is no store.
        host.TokenSymbol.Subscribe(_ => CheckButtonStatus()).AddTo(_disposables);
        host.Description.Subscribe(_ => CheckButtonStatus()).AddTo(_disposables);
        host.Type.Subscribe(_ => CheckButtonStatus()).AddTo(_disposables);
        host.ZibcoinId.Subscribe(_ => CheckButtonStatus()).AddTo(_disposables);
        host.Poster.Subscribe(p => poster = p).AddTo(_disposables);
        if (Store is not { } store) return;
        var query = store.UserMintedZibcoinsQuery;
        query.IsLoading.Subscribe(v =>
        {
            if (v)
            {
                isLoading = true;
                // The spinner is started only when idle, so back-to-back loads do not restart its
                // motion.
                if (loadingSpinner is { isActive: false }) loadingSpinner.Start();
            }
            else
            {
                isLoading = false;
                loadingSpinner?.Stop();
                // Re-arms the bottom detector after each load, so the next scroll change at the
                // end can ask for another page without first scrolling up.
                scrolledToBottom = false;
            }
        }).AddTo(_disposables);
        query.Pages.Subscribe(BuildList).AddTo(_disposables);
        // Comes last, so the spinner and the list are already listening when the first load
        // begins.
        await FetchZibcoins();
    }

    protected override void OnDestroy()
    {
        // Ends the subscriptions before the subjects, so no pending search or page request goes
        // out during teardown.
        _disposables.Dispose();
        _inputSubject.Dispose();
        _scrollBottomSubject.Dispose();
    }

    /// <summary>Moves to the submitting step and creates; ignored entirely while a creation runs.</summary>
    internal async Task Submit()
    {
        var host = Host;
        if (host.IsCreating.Value) return;
        host.NextStep();
        await host.CreateZibbet();
    }

    public override void ResetStep() => Reset();

    /// <summary>Clears the wizard's details and the step's fields, choice and publicity look.</summary>
    public void Reset()
    {
        // Host throws when no wizard is set, so nothing is cleared in that case.
        var host = Host;
        host.Type.Value = ZibbetCreatePublicity.Public;
        host.TokenSymbol.Value = null;
        host.ZibcoinId.Value = null;
        host.Description.Value = null;
        selectedZibcoin = null;
        search = "";
        tokenSymbol = null;
        description = null;
        publicity = ZibbetCreatePublicity.Public;
        // Set through Value, unlike the fields below, so the search callback hears of it and can
        // bring searchInternal in line.
        if (searchField != null) searchField.Value = "";
        // The fields and the publicity look follow the cleared state, so a reopened step shows nothing stale.
        if (tokenSymbolField != null)
        {
            // Choosing a listed zibcoin locks this field, and a reset must unlock it for the next
            // symbol.
            tokenSymbolField.IsReadOnly = false;
            tokenSymbolField.SetValueWithoutNotify("");
        }
        descriptionField?.SetValueWithoutNotify("");
        ShowPublicity();
    }

    /// <summary>Back on this step: a chosen entry is only deselected; otherwise the wizard steps back and the step resets.</summary>
    public void backButtonClicked()
    {
        if (selectedZibcoin != null)
        {
            DeselectWithAnimation();
            return;
        }
        Host.PrevStep();
        Reset();
    }

    private void DeselectWithAnimation()
    {
        // After the first half of a tap has cleared the choice, the second half finds null here
        // and does not start the animation again.
        if (selectedZibcoin == null) return;
        // The state is cleared before the animation starts, so the wizard has let go of the
        // zibcoin while its box is still fading.
        OnZibcoinDeselect();
        StartRoutine(DeselectAnimation());
    }

    public async Task FetchZibcoins()
    {
        // Waits one second regardless of the time scale, so a paused or slowed game does not hold
        // back the first fetch.
        await Delay(1f, ignoreTimeScale: true);
        if (Store is not { } store) return;
        var query = store.UserMintedZibcoinsQuery;
        query.Enabled.Value = true;
        // A load already running after the wait is left alone instead of being requested a second
        // time.
        if (!query.IsLoading.Value) await query.Refetch(new GetUserMintedZibcoinsParams { @public = true });
    }

    public async Task DebouncedOnChanged(string text)
    {
        // Stored before the refetch, so the pages that follow are requested with the same text as
        // the first.
        search = text;
        if (Store is { } store) await store.UserMintedZibcoinsQuery.Refetch(new GetUserMintedZibcoinsParams { search = text, @public = true });
    }

    private async Task RequestNextPage(bool value)
    {
        // Loading is tested again here because a search may have started during the 0.15 s between
        // the signal and this call.
        if (!value || isLoading || Store is not { } store) return;
        // Carries the applied search along, so further pages continue the filtered list; an empty
        // search is sent as null.
        await store.UserMintedZibcoinsQuery.FetchNextPage(new GetUserMintedZibcoinsParams
        {
            @public = true, search = string.IsNullOrEmpty(search) ? null : search,
        });
    }

    public void OnScrollValueChanged(float value)
    {
        if (scrollView == null) return;
        // Shares the detector with the feed screen. It is given the value from the event, and
        // isLoading stands in for asking the store.
        var signal = ZibcoinFeedController.BottomSignal(scrollView.ContentContainer.ResolvedStyle.Height, scrollView.ContentViewport.ResolvedStyle.Height,
            value, scrollView.VerticalScroller.HighValue, isLoading, scrolledToBottom, bottomThreshold, scrollUpThreshold);
        scrolledToBottom = signal.ScrolledToBottom;
        if (signal.Push) _scrollBottomSubject.OnNext(true);
    }

    public void CheckButtonStatus()
    {
        if (buttonContainer == null) return;
        // The symbol alone decides; a missing description or zibcoin id does not block the submit.
        var on = ZibbetCreateController.IsNotNullString(Host.TokenSymbol.Value);
        buttonContainer.SetEnabled(on);
        buttonContainer.Style.Opacity = on ? 1f : 0.3f;
    }

    public static void SetButtons(VisualElement? from, VisualElement? to)
    {
        // Either button may be missing, and the other is still updated. The colour marks the
        // choice together with the opacity of the button's "ImageActive" child.
        if (to != null)
        {
            to.Style.BackgroundColor = ChosenColor;
            if (to.Q("ImageActive") is { } on) on.Style.Opacity = 1f;
        }
        if (from != null)
        {
            from.Style.BackgroundColor = UnchosenColor;
            if (from.Q("ImageActive") is { } off) off.Style.Opacity = 0f;
        }
    }

    public void SetTextOpacity(float value)
    {
        if (searchField != null) searchField.Style.Opacity = value;
    }

    public static void LoadImageAsync(string? url, VisualElement? element) => ContentImages.LoadImageAsync(url, element).Forget("[StepDetailsController] LoadImage");

    public override void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        // "Content" is looked up on each call. When it is missing, the button container is left
        // unpadded as well.
        if (root?.Q("Content") is not { } content)
        {
            Log.Warning("[StepDetailsController] Content element not found");
            return;
        }
        // Insets are divided by the scale to get document units: a bottom inset of 102 at scale 3
        // pads by 34.
        content.Style.PaddingTop = area.Top / area.Scale;
        content.Style.PaddingBottom = area.Bottom / area.Scale;
        if (buttonContainer != null) buttonContainer.Style.PaddingBottom = area.Bottom / area.Scale;
    });

    // --- the list ---

    /// <summary>Rows of three: "Create new" first, then every listed zibcoin but the ads coin; a short last row gets
    /// a filler (two entries) or is justified to the start (one).</summary>
    internal void BuildList(List<List<ZibcoinUserMinted>> pages)
    {
        // Returns before clearing, so a missing template leaves the current list standing.
        if (zibcoinsContainer == null || zibcoinTemplate == null) return;
        zibcoinsContainer.Clear();
        var row = NewRow();
        var inRow = 0;
        // Fills the current row and attaches it only when the third entry arrives, so a partly
        // filled row is still detached after the loop. With "Create new" and four zibcoins, one
        // row of three is attached here and two entries remain.
        void Place(VisualElement entry)
        {
            row.Add(entry);
            if (++inRow < 3) return;
            zibcoinsContainer.Add(row);
            row = NewRow();
            inRow = 0;
        }

        if (zibcoinTemplate.Instantiate().Q("Container") is { } create)
        {
            if (create.Q<Label>("Token") is { } token) token.Text = CreateNew;
            if (create.Q("Supply") is { } supply) supply.Style.Display = DisplayStyle.None;
            ShowPlus(create.Q("Zibcoin")?.Q("Image"));
            // The click passes a fresh record holding just the marker id, so it takes the same
            // route as a listed zibcoin.
            create.RegisterCallback<ClickEvent>(_ => OnZibcoinClick(new ZibcoinUserMinted { id = CreateId }));
            Place(create);
        }
        foreach (var zibcoin in pages.SelectMany(p => p))
        {
            // Skipped before Place is called, so it does not count towards the three entries of a
            // row.
            if (ContentUser.IsAds(zibcoin.token_symbol)) continue;
            if (zibcoinTemplate.Instantiate().Q("Container") is not { } entry) continue;
            if (entry.Q<Label>("Token") is { } token) token.Text = zibcoin.token_symbol ?? "";
            if (entry.Q<Label>("Supply") is { } supply) supply.Text = SupplyText(zibcoin.user_minted);
            var image = entry.Q("Zibcoin")?.Q("Image");
            var url = ContentUser.PosterFileUrl(zibcoin);
            if (url == null && image != null) ContentImages.ShowCoin(image, 48f);
            else LoadImageAsync(url, image);
            var z = zibcoin;
            entry.RegisterCallback<ClickEvent>(_ => OnZibcoinClick(z));
            Place(entry);
        }
        // Zero means the last full row is already attached and the current one is empty.
        if (inRow == 0) return;
        if (inRow == 2)
        {
            // Takes the third place beside two entries and ignores picking, so the blank spot does
            // not catch taps.
            var filler = new VisualElement { PickingMode = PickingMode.Ignore };
            filler.AddToClassList("creation-coin-filler");
            row.Add(filler);
        }
        else row.Style.JustifyContent = Justify.FlexStart;
        zibcoinsContainer.Add(row);
    }

    /// <summary>"N0" of the amount minted and the unit; an amount never reported reads as 0.</summary>
    public static string SupplyText(int? userMinted) => (userMinted ?? 0).ToString("N0", CultureInfo.CurrentCulture) + SupplyUnit;

    private static VisualElement NewRow()
    {
        var row = new VisualElement { Name = RowName };
        row.AddToClassList(RowName);
        return row;
    }

    /// <summary>
    /// Leaves inline size, tint and picture on the element; choosing a listed zibcoin afterwards
    /// has to remove them from the shared box.
    /// </summary>
    private static void ShowPlus(VisualElement? image)
    {
        if (image == null) return;
        image.Style.BackgroundImage = PlusIcon;
        image.Style.Width = PlusIconSize;
        image.Style.Height = PlusIconSize;
        image.Style.BackgroundImageTint = PlusTint;
    }

    // --- choosing ---

    public void OnZibcoinClick(ZibcoinUserMinted? zibcoin)
    {
        if (zibcoin == null) return;
        selectedZibcoin = zibcoin;
        var host = Host;
        // The selected box is one element reused for each choice, so both branches must undo what
        // the other may have left on it.
        var box = selectedZibcoinElement?.Q("Container");
        var picture = box?.Q("Zibcoin")?.Q("Image");
        if (zibcoin.id == CreateId)
        {
            // Text typed into the search becomes the new symbol: "moon" gives "MOON" in the field
            // and the host. With no search text, the field and the host keep their values and the
            // symbol is left to the user.
            if (ZibbetCreateController.IsNotNullString(searchInternal))
            {
                var symbol = searchInternal.ToUpperInvariant();
                tokenSymbolField?.SetValueWithoutNotify(symbol);
                tokenSymbol = symbol;
                host.TokenSymbol.Value = symbol;
                // No id goes with a new symbol, since it does not refer to a listed zibcoin.
                host.ZibcoinId.Value = null;
            }
            if (selectedZibcoinElement != null) selectedZibcoinElement.Style.PaddingBottom = 5;
            if (box?.Q<Label>("Token") is { } token) token.Text = CreateNew;
            if (box?.Q("Supply") is { } supply) supply.Style.Display = DisplayStyle.None;
            // Shows the poster made earlier in the wizard behind the new entry; OnZibcoinDeselect
            // removes it.
            if (selectedZibcoinElement?.Q("ImageContainer") is { } container) container.Style.BackgroundImage = poster;
            ShowPlus(picture);
        }
        else
        {
            // Id and symbol are set together, so the host does not pair one zibcoin's id with
            // another's symbol.
            host.ZibcoinId.Value = zibcoin.id;
            host.TokenSymbol.Value = zibcoin.token_symbol;
            tokenSymbol = zibcoin.token_symbol;
            if (tokenSymbolField != null)
            {
                tokenSymbolField.SetValueWithoutNotify(zibcoin.token_symbol ?? "");
                // The symbol belongs to the chosen zibcoin, so it cannot be edited until a
                // deselect or a reset.
                tokenSymbolField.IsReadOnly = true;
            }
            if (selectedZibcoinElement != null) selectedZibcoinElement.Style.PaddingBottom = 16;
            if (box?.Q<Label>("Token") is { } token) token.Text = zibcoin.token_symbol ?? "";
            if (box?.Q<Label>("Supply") is { } supply)
            {
                supply.Text = string.Format(CultureInfo.InvariantCulture, "{0}" + SupplyUnit, zibcoin.user_minted);
                // Shown again explicitly, because an earlier "Create new" choice may have hidden
                // it.
                supply.Style.Display = DisplayStyle.Flex;
            }
            if (picture != null)
            {
                // Null drops the inline values that ShowPlus set, so the stylesheet applies again.
                // The old picture goes too, before the poster load starts, so the plus does not
                // linger behind it.
                picture.Style.Width = null;
                picture.Style.Height = null;
                picture.Style.BackgroundImageTint = null;
                picture.Style.BackgroundImage = null;
                LoadImageAsync(ContentUser.PosterFileUrl(zibcoin), picture);
            }
        }
        StartRoutine(SelectAnimation());
    }

    /// <summary>Un-chooses the entry: the symbol field is editable and empty again, and the wizard forgets the symbol
    /// and zibcoin id, so a submit cannot go out under the zibcoin just let go.</summary>
    public void OnZibcoinDeselect()
    {
        if (tokenSymbolField != null)
        {
            tokenSymbolField.IsReadOnly = false;
            tokenSymbolField.SetValueWithoutNotify("");
        }
        tokenSymbol = null;
        selectedZibcoin = null;
        Host.TokenSymbol.Value = null;
        Host.ZibcoinId.Value = null;
        if (selectedZibcoinElement?.Q("ImageContainer") is { } container) container.Style.BackgroundImage = null;
    }

    private IEnumerable<VisualElement> ListParts()
    {
        // Yields nothing without the list block and skips a part that is not found, so the
        // animations need no checks of their own.
        if (selectZibcoinElement == null) yield break;
        foreach (var name in new[] { "Input", "Divider", "ZibcoinsScrollView" })
            if (selectZibcoinElement.Q(name) is { } part) yield return part;
    }

    private IEnumerator SelectAnimation()
    {
        if (selectedZibcoinElement == null || selectZibcoinElement == null) yield break;
        // The box has to take part in layout for one frame before its height can be read; measured
        // while hidden, it would not give its real size.
        selectedZibcoinElement.Style.Display = DisplayStyle.Flex;
        yield return null;
        selectZibcoinElementHeight = selectZibcoinElement.Layout.Height;
        selectedZibcoinElementHeight = selectedZibcoinElement.Layout.Height;
        // The parts turn transparent at once but keep their space until the shrink has finished;
        // removing them now would collapse the block before it could animate.
        foreach (var part in ListParts()) part.Style.Opacity = 0f;
        // Shrinks the block's maximum height to that of the selected box, for example from 400 to
        // 90; the limit then stays until a deselect lifts it.
        var height = UIAnimatorHeight(selectZibcoinElement, selectZibcoinElementHeight.Value, selectedZibcoinElementHeight.Value);
        while (height.MoveNext()) yield return null;
        foreach (var part in ListParts()) part.Style.Display = DisplayStyle.None;
        selectedZibcoinElement.Style.Visibility = Visibility.Visible;
        selectedZibcoinElement.Style.Display = DisplayStyle.Flex;
        selectedZibcoinElement.Style.Opacity = 1f;
    }

    private IEnumerator DeselectAnimation()
    {
        if (selectedZibcoinElement == null || selectZibcoinElement == null) yield break;
        yield return null;
        selectedZibcoinElement.Style.Opacity = 0f;
        // The parts return to the layout while still transparent and become visible 0.2 s later,
        // so they do not flash up while the box disappears.
        foreach (var part in ListParts()) part.Style.Display = DisplayStyle.Flex;
        // A routine cannot await, so it checks the delay's task once per frame until it completes.
        var wait = Delay(0.2f);
        while (!wait.IsCompleted) yield return null;
        foreach (var part in ListParts()) part.Style.Opacity = 1f;
        // Without both heights (a deselect right after a select) the block simply returns to its own height.
        if (selectedZibcoinElementHeight is { } from && selectZibcoinElementHeight is { } to)
            StartRoutine(UIAnimatorHeight(selectZibcoinElement, from, to));
        wait = Delay(0.3f);
        while (!wait.IsCompleted) yield return null;
        // Lifts the inline limit, so the block can grow with its content again.
        selectZibcoinElement.Style.MaxHeight = null;
        selectedZibcoinElement.Style.Visibility = Visibility.Hidden;
        selectedZibcoinElement.Style.Display = DisplayStyle.None;
        // Forgotten, so a later deselect cannot animate between sizes that belong to an earlier
        // choice.
        selectZibcoinElementHeight = null;
        selectedZibcoinElementHeight = null;
    }

    /// <summary>
    /// Moves the maximum height along the wizard's easing curve: going from 400 to 100, an eased
    /// progress of 0.5 gives 250. Limiting the maximum, instead of fixing the height, lets shorter
    /// content keep its own size.
    /// </summary>
    private static IEnumerator UIAnimatorHeight(VisualElement element, float from, float to) =>
        Presentation.Animation.UIAnimator.Animate(null, v => element.Style.MaxHeight = v, from, to, CreationMotion.Height,
            static (a, b, e) => CreationMotion.Lerp(a, b, e), CreationMotion.Ease);
}
