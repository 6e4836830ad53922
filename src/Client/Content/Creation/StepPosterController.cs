using Client.Content.Cropper;
using Client.Presentation.Device;
using R3;
using Runtime.UIDocuments;

namespace Client.Content.Creation;

/// <summary>The poster crop, taken from the picked picture (not from the media crop): its result is the wizard's
/// <see cref="ZibbetCreateController.Poster"/>. Its cropper stays invisible until the poster step is current.
/// Main thread only.</summary>
internal sealed class StepPosterController : StepController
{
    private readonly CropStep _crop = new(nameof(StepPosterController), ZibbetCreateStep.Media, ZibbetCreateStep.Poster);
    private readonly CompositeDisposable _disposables = new();

    protected override string PanelName => "StepPoster";

    public ImageCropper? cropper => _crop.cropper;
    public VisualElement? buttonContainer => _crop.buttonContainer;
    internal Button? ContinueButton => _crop.ContinueButton;

    protected override void OnEnable()
    {
        base.OnEnable();
        _crop.Bind(root, () => Host, h => h.Poster);
        if (cropper != null) cropper.Style.Opacity = 0f;
    }

    protected override void Start()
    {
        ApplySafeArea();
        _crop.Follow(Host, _disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    public override void ResetStep() => Host.Poster.Value = null;

    public override void ApplySafeArea() => UISafeArea.Calculate(area => _crop.PadContent(root, area));
}
