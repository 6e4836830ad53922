using Client.Content.Cropper;
using Client.Presentation.Device;
using R3;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;

namespace Client.Content.Creation;

/// <summary>
/// What the media and poster steps share: a cropper showing every picture the start step picks, and a continue
/// button that stores the cropper's result in the wizard and moves on (nothing happens while the cropper has no crop).
/// The cropper is hidden while <paramref name="stepBefore"/> is current and shown from its own step on. Main thread only.
/// </summary>
internal sealed class CropStep(string stepName, ZibbetCreateStep stepBefore, ZibbetCreateStep ownStep)
{
    private Button? _boundContinue;

    public VisualElement? buttonContainer { get; private set; }
    public VisualElement? imageElement { get; private set; }
    public ImageCropper? cropper { get; private set; }
    public Button? ContinueButton => _boundContinue;

    /// <summary>Looks the step's members up in its panel and binds the continue button once.</summary>
    public void Bind(VisualElement? root, Func<ZibbetCreateController> host, Func<ZibbetCreateController, ReactiveProperty<Texture?>> result)
    {
        buttonContainer = root?.Q("ButtonContainer");
        imageElement = root?.Q("Image");
        cropper = root?.Q<ImageCropper>();
        var button = buttonContainer?.Q<Button>();
        if (button == null || ReferenceEquals(button, _boundContinue)) return;
        _boundContinue = button;
        button.Clicked += () =>
        {
            if (cropper?.GetImage() is not { } crop) return;
            var wizard = host();
            result(wizard).Value = crop;
            wizard.NextStep();
        };
    }

    /// <summary>Follows the wizard: every new picture goes into the cropper, and the step sets its visibility.</summary>
    public void Follow(ZibbetCreateController host, CompositeDisposable into)
    {
        host.Image.Subscribe(texture =>
        {
            if (texture != null) cropper?.SetImage(texture);
        }).AddTo(into);
        host.CurrentStep.Subscribe(step =>
        {
            if (cropper == null) return;
            if (step == stepBefore) cropper.Style.Opacity = 0f;
            else if (step == ownStep) cropper.Style.Opacity = 1f;
        }).AddTo(into);
    }

    /// <summary>Pads "Content" and the buttons for the insets; false when "Content" is missing.</summary>
    public bool PadContent(VisualElement? root, SafeArea area)
    {
        if (root?.Q("Content") is not { } content)
        {
            Log.Warning($"[{stepName}] Content element not found");
            return false;
        }
        content.Style.PaddingTop = area.Top / area.Scale;
        content.Style.PaddingBottom = area.Bottom / area.Scale;
        if (buttonContainer != null) buttonContainer.Style.PaddingBottom = area.Bottom / area.Scale;
        return true;
    }
}
