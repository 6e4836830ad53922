/*
 * Runs the media crop step by delegating to a CropStep: enabling binds that to the panel and to
 * Host.File, starting applies the insets and then passes it the host with the disposables that
 * OnDestroy releases.
 */
using Client.Content.Cropper;
using Client.Presentation.Device;
using R3;
using Runtime.UIDocuments;

namespace Client.Content.Creation;

/// <summary>The media crop: its result is the zibbet's media picture (<see cref="ZibbetCreateController.File"/>).
/// The cropper leaves room for the sheet's buttons and the screen's insets. Main thread only.</summary>
internal sealed class StepMediaController : StepController
{
    public const float ExtraBottom = 55f, ExtraTop = 45f;

    private readonly CropStep _crop = new(nameof(StepMediaController), ZibbetCreateStep.Start, ZibbetCreateStep.Media);
    private readonly CompositeDisposable _disposables = new();

    protected override string PanelName => "StepMedia";

    public ImageCropper? cropper => _crop.cropper;
    public VisualElement? buttonContainer => _crop.buttonContainer;
    internal Button? ContinueButton => _crop.ContinueButton;

    protected override void OnEnable()
    {
        base.OnEnable();
        _crop.Bind(root, () => Host, h => h.File);
    }

    protected override void Start()
    {
        ApplySafeArea();
        _crop.Follow(Host, _disposables);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    public override void ResetStep() => Host.File.Value = null;

    public override void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        // False ends the pass before the scheduled work, which also relies on root being non-null.
        if (!_crop.PadContent(root, area)) return;
        root!.Schedule.Execute(() =>
        {
            // Read again here because this runs after a delay, when the cropper may be absent.
            if (cropper == null) return;
            // Dividing by the scale comes before the fixed extra: an inset of 68 at scale 2 gives
            // 34 + 55 = 89.
            cropper.PaddingBottom = area.Bottom / area.Scale + ExtraBottom;
            cropper.PaddingTop = area.Top / area.Scale + ExtraTop;
        }).StartingIn(100);
    });
}
