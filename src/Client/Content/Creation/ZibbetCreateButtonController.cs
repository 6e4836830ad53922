using Client.Content.Store;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;

namespace Client.Content.Creation;

/// <summary>
/// The way into creation over the zibbet screens: the create button, a menu of the three flows, and the limit modal
/// shown instead of a creation when the player's quota is used up (created ≥ max, so a quota of 0 is used up from the
/// start). Otherwise the creation scene is loaded on top and its wizard opened on the first frame its host exists.
/// The quota follows the store's user data; the button never fetches it. Main thread only.
/// </summary>
internal sealed class ZibbetCreateButtonController : Component
{
    public const float ClosedMenuMargin = -8f;

    public SceneReference? zibbetCreateReference { get; set; }
    public UIDocument? document { get; set; }

    public bool isLimited { get; private set; }

    private VisualElement? root;
    private Button? createZibbetButton;
    private VisualElement? createZibbetButtonIcon;
    private VisualElement? createDropdownMenu;
    private Button? createZibbetImageButton, createZibbetAnimationButton, createZibbetAdsButton;
    private Modal? limitedModal;
    private bool _bound;
    private readonly CompositeDisposable _disposables = new();

    internal Button? CreateButton => createZibbetButton;
    internal Modal? LimitModal => limitedModal;
    internal VisualElement? Menu => createDropdownMenu;
    internal VisualElement? Icon => createZibbetButtonIcon;

    /// <summary>The last opening that was started: the scene load and the wait for the wizard.</summary>
    internal Task? Opening { get; private set; }

    private IEnumerable<Button> FlowButtons => new[] { createZibbetImageButton, createZibbetAnimationButton, createZibbetAdsButton }.OfType<Button>();

    protected override void Start()
    {
        if (ZibbetStore.Instance is not { } store)
        {
            Log.Warning("[ZibbetCreateButtonController] no content store: the quota counts as free");
            return;
        }
        store.ZibbetsUserDataQuery.Data.Subscribe(data =>
            isLimited = data?.limits is { } limits && limits.created_count >= limits.max_count).AddTo(_disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    protected override void OnEnable()
    {
        root = (document ?? GetComponent<UIDocument>())?.RootVisualElement;
        if (root == null) return;
        createZibbetButton = root.Q<Button>("CreateButton");
        createZibbetButtonIcon = createZibbetButton?.Q("Icon");
        createDropdownMenu = root.Q("CreateDropdownMenu");
        createZibbetImageButton = createDropdownMenu?.Q<Button>("ButtonImage");
        createZibbetAnimationButton = createDropdownMenu?.Q<Button>("ButtonAnimation");
        createZibbetAdsButton = createDropdownMenu?.Q<Button>("ButtonAds");
        limitedModal = root.Q<Modal>();
        CloseMenu();
        ApplySafeArea();
        if (_bound) return;
        _bound = true;
        if (limitedModal?.Q<CustomButton>() is { } ok) ok.innerButton.Clicked += () => limitedModal.Hide();
        if (createZibbetButton != null)
            createZibbetButton.Clicked += () =>
            {
                if (isLimited) limitedModal?.Show();
                else LoadZibbetCreateScene(ZibbetMediaType.Image);
            };
        BindFlow(createZibbetImageButton, ZibbetMediaType.Image);
        BindFlow(createZibbetAnimationButton, ZibbetMediaType.Animation);
        BindFlow(createZibbetAdsButton, ZibbetMediaType.Ads);
    }

    // The menu's entries open their flow as they stand: the engine refuses a creation over the quota anyway.
    private void BindFlow(Button? button, ZibbetMediaType flow)
    {
        if (button == null) return;
        button.Clicked += () =>
        {
            LoadZibbetCreateScene(flow);
            Hide();
        };
    }

    /// <summary>Opens the flow menu.</summary>
    public void Show()
    {
        if (createDropdownMenu == null) return;
        createDropdownMenu.Style.Opacity = 1f;
        createDropdownMenu.Style.MarginBottom = 0;
        SetMenuPicking(PickingMode.Position, enabled: true);
        TurnIcon(500f, 90f);
    }

    /// <summary>Closes the flow menu.</summary>
    public void Hide()
    {
        CloseMenu();
        TurnIcon(100f, 0f);
    }

    private void CloseMenu()
    {
        if (createDropdownMenu == null) return;
        createDropdownMenu.Style.Opacity = 0f;
        createDropdownMenu.Style.MarginBottom = ClosedMenuMargin;
        SetMenuPicking(PickingMode.Ignore, enabled: false);
    }

    private void SetMenuPicking(PickingMode mode, bool enabled)
    {
        if (createDropdownMenu == null) return;
        createDropdownMenu.PickingMode = mode;
        if (createDropdownMenu.Q("MenuContainer") is { } container) container.PickingMode = mode;
        foreach (var button in FlowButtons)
        {
            button.PickingMode = mode;
            button.SetEnabled(enabled);
            foreach (var inner in button.Query<VisualElement>().Where(e => e != button)) inner.PickingMode = mode;
        }
    }

    private void TurnIcon(float milliseconds, float degrees)
    {
        if (createZibbetButtonIcon == null) return;
        createZibbetButtonIcon.Style.TransitionProperty = ["rotate"];
        createZibbetButtonIcon.Style.TransitionDuration = [milliseconds / 1000f];
        createZibbetButtonIcon.Style.Rotate = degrees;
    }

    /// <summary>Loads the creation scene on top and opens its wizard with <paramref name="flowType"/>.</summary>
    public void LoadZibbetCreateScene(ZibbetMediaType flowType)
    {
        // A second press while the scene loads would open the same wizard twice.
        if (Opening is { IsCompleted: false }) return;
        Opening = LoadZibbetCreateSceneAsync(flowType);
    }

    private async Task LoadZibbetCreateSceneAsync(ZibbetMediaType flowType)
    {
        if (zibbetCreateReference == null || SceneLoader.Instance is not { } loader)
        {
            Log.Warning("[ZibbetCreateButtonController] no creation scene or scene loader");
            return;
        }
        await loader.LoadScene(zibbetCreateReference, LoadSceneMode.Additive);
        // The host joins some frames after the load; the wizard starts on the first look that finds it.
        while (ZibbetCreateController.Instance == null) await NextFrame();
        ZibbetCreateController.Instance.InitWizard(flowType);
    }

    public void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        if (root?.Q("CreateButtonContainer") is not { } container)
        {
            Log.Warning("[ZibbetCreateButtonController] CreateButtonContainer element not found");
            return;
        }
        container.Style.Bottom = area.Bottom / area.Scale;
    });
}
