using Client.Content.Store;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using R3;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;

namespace Client.Content.Creation;

/// <summary>
/// The last step: a preview of the new zibbet (media behind, poster in front, symbol and description) with a spinner
/// while the creation runs, then its outcome from the create request (success: the buttons, a green border, no way
/// back; failure: a shake and a red border, back keeps every entry). A creation that fails before its request (a
/// scaling or an upload) shows the failure look too. Main thread only.
/// </summary>
internal sealed class StepSubmittingController : StepController
{
    public static readonly Color SuccessColor = new(0.7490196f, 1f, 0.01568628f, 1f);
    public static readonly Color FailureColor = new(1f, 0.09f, 0.29f, 1f);
    public const int SpinnerSize = 200;
    public const float SpinnerStroke = 5f, BorderWidth = 5f;

    public VisualElement? buttonContainer { get; private set; }
    public VisualElement? bannerContainer { get; private set; }
    public VisualElement? backroundImageElement { get; private set; }
    public VisualElement? imageElement { get; private set; }
    public LoadingSpinner? loadingSpinner { get; private set; }
    public Button? shareButton { get; private set; }
    public Button? copyButton { get; private set; }
    private readonly CompositeDisposable _disposables = new();
    private Button? _boundDone;

    protected override string PanelName => "StepSubmitting";

    /// <summary>The look shown: null while the outcome is open, else success or failure.</summary>
    internal bool? ShownOutcome { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (root == null) return;
        buttonContainer = root.Q("ButtonContainer");
        bannerContainer = root.Q("BannerContainer");
        backroundImageElement = root.Q("BackroundImage");
        imageElement = root.Q("Image");
        loadingSpinner = root.Q<LoadingSpinner>();
        shareButton = root.Q<CustomButton>("ShareButton")?.innerButton;
        copyButton = root.Q<CustomButton>("CopyButton")?.innerButton;
        if (buttonContainer?.Q<Button>() is { } done && !ReferenceEquals(done, _boundDone))
        {
            _boundDone = done;
            done.Clicked += () =>
            {
                Host.NextStep();
                // Finishing after a creation leaves the wizard, as its close button does then.
                if (Host.CreationSucceeded) Host.OnCloseClicked();
            };
        }
        if (loadingSpinner == null) return;
        loadingSpinner.radialCircle.SetSize(SpinnerSize, SpinnerSize);
        loadingSpinner.radialCircle.SetStrokeWidth(SpinnerStroke);
        loadingSpinner.SetColor(SuccessColor);
        loadingSpinner.StartInstant();
    }

    protected override void Start()
    {
        ApplySafeArea();
        var host = Host;
        host.File.Subscribe(t =>
        {
            SetBackground(backroundImageElement, t);
            CoverBanner();
        }).AddTo(_disposables);
        bannerContainer?.RegisterCallback<GeometryChangedEvent>(_ => CoverBanner());
        host.Poster.Subscribe(t => SetBackground(imageElement, t)).AddTo(_disposables);
        host.TokenSymbol.Subscribe(t => SetLabel("TokenSymbol", t)).AddTo(_disposables);
        host.Description.Subscribe(t => SetLabel("Description", t)).AddTo(_disposables);
        if (ZibbetStore.Instance is { } store)
        {
            store.CreateZibbetMutation.IsSuccess.Subscribe(v =>
            {
                if (v) ShowSuccess();
            }).AddTo(_disposables);
            store.CreateZibbetMutation.IsError.Subscribe(v =>
            {
                if (v) ShowFailure();
            }).AddTo(_disposables);
        }
        host.UploadFailed.Subscribe(v =>
        {
            if (v) ShowFailure();
        }).AddTo(_disposables);
        // A new run starts with the spinner again; the outcome of the one before is not this one's.
        host.IsCreating.Subscribe(v =>
        {
            if (v) ShowRunning();
        }).AddTo(_disposables);
    }

    protected override void OnDestroy()
    {
        loadingSpinner?.Stop();
        _disposables.Dispose();
    }

    public override void ResetStep() { }

    private static void SetBackground(VisualElement? element, Texture? texture)
    {
        if (element != null) element.Style.BackgroundImage = texture;
    }

    /// <summary>Sizes the media picture to cover the banner, centred, keeping its aspect (the banner clips the rest).</summary>
    private void CoverBanner()
    {
        if (backroundImageElement == null || bannerContainer == null || Host.File.Value is not { } texture) return;
        var size = bannerContainer.Layout.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        var scale = MathF.Max(size.X / texture.Width, size.Y / texture.Height);
        var (w, h) = (texture.Width * scale, texture.Height * scale);
        backroundImageElement.Style.Width = w;
        backroundImageElement.Style.Height = h;
        backroundImageElement.Style.Left = (size.X - w) / 2f;
        backroundImageElement.Style.Top = (size.Y - h) / 2f;
    }

    private void SetLabel(string name, string? text)
    {
        if (root?.Q<Label>(name) is { } label) label.Text = text ?? "";
    }

    private void SetBorder(Color? color)
    {
        if (imageElement == null) return;
        var width = color == null ? 0f : BorderWidth;
        imageElement.Style.BorderLeftWidth = imageElement.Style.BorderRightWidth = width;
        imageElement.Style.BorderTopWidth = imageElement.Style.BorderBottomWidth = width;
        imageElement.Style.BorderColor = color;
    }

    /// <summary>The line above the symbol that says how the creation ended (empty while it runs).</summary>
    private void SetOutcomeText(bool? created)
    {
        if (root?.Q<Label>("Outcome") is not { } label) return;
        label.Text = created switch
        {
            true => CreationTexts.Get("submit_created"),
            false => CreationTexts.Get("submit_failed"),
            null => "",
        };
        label.EnableInClassList("submit-outcome--failed", created == false);
    }

    internal void ShowSuccess()
    {
        ShownOutcome = true;
        SetOutcomeText(true);
        if (buttonContainer != null)
        {
            buttonContainer.Style.Opacity = 1f;
            buttonContainer.Style.Bottom = 0;
        }
        if (bannerContainer != null) bannerContainer.Style.PaddingBottom = 30;
        SetBorder(SuccessColor);
        loadingSpinner?.Stop();
        Host.HideBackButton();
    }

    internal void ShowFailure()
    {
        ShownOutcome = false;
        SetOutcomeText(false);
        if (imageElement != null) UIElementEffects.ShakeOnce(imageElement, 8f, 8f, 4f, 2f);
        SetBorder(FailureColor);
        loadingSpinner?.Stop();
    }

    private void ShowRunning()
    {
        if (ShownOutcome == null) return;
        ShownOutcome = null;
        SetOutcomeText(null);
        SetBorder(null);
        if (loadingSpinner is { isActive: false }) loadingSpinner.StartInstant();
    }

    public override void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        if (root?.Q("Content") is not { } content)
        {
            Log.Warning("[StepSubmittingController] Content element not found");
            return;
        }
        content.Style.PaddingTop = area.Top / area.Scale;
        content.Style.PaddingBottom = area.Bottom / area.Scale;
        if (buttonContainer != null) buttonContainer.Style.PaddingBottom = area.Bottom / area.Scale;
    });
}
