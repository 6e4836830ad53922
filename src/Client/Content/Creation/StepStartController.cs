/*
 * Drives the wizard's opening step, from showing the right sub-panel to handing over a picture.
 * InitStep selects the sub-panel for the flow type, pads it and calls Init, which makes it visible
 * and hooks its gallery button. A click runs Pick, whose result reaches OnPicked; that stores the
 * texture in the host and advances the wizard. ResetStep hides the sub-panels and clears the
 * picture, so InitStep has to run again to show one.
 */
using Client.Media.Scaling;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;

namespace Client.Content.Creation;

/// <summary>
/// The first step: the flow's sub-panel with the gallery button; a picked picture becomes the wizard's
/// <see cref="ZibbetCreateController.Image"/> and the wizard moves on to the media crop. A cancelled pick only logs.
/// The camera button is the gallery button itself, bound to nothing. Main thread only.
/// </summary>
internal sealed class StepStartController : StepController
{
    public static readonly string[] ExtensionFilters = ["png", "jpg", "jpeg"];

    /// <summary>
    /// InitStep indexes this by flow type, so a type without an entry throws; ResetStep hides the
    /// panels named here.
    /// </summary>
    private static readonly Dictionary<ZibbetMediaType, string> SubPanels = new()
    {
        [ZibbetMediaType.Image] = "StepStartImage",
        [ZibbetMediaType.Animation] = "StepStartAnimation",
        [ZibbetMediaType.Ads] = "StepStartAds",
    };

    public VisualElement? rootStep { get; private set; }
    public Button? selectMediaButton { get; private set; }
    public Button? useCameraButton { get; private set; }
    private Button? _boundGallery;

    protected override string PanelName => "StepStart";

    public override float InitialLeftPercent => 0f;

    public override void InitStep(ZibbetMediaType flowType)
    {
        // Set before the two calls below, since both work on rootStep.
        rootStep = uiZibbetCreateRoot?.RootVisualElement.Q(SubPanels[flowType]);
        ApplySafeArea();
        Init();
    }

    public void Init()
    {
        if (rootStep != null)
        {
            rootStep.Style.Display = DisplayStyle.Flex;
            rootStep.Style.Opacity = 1f;
        }
        if (root != null)
        {
            root.Style.Display = DisplayStyle.Flex;
            root.Style.Opacity = 1f;
            root.Style.Left = Length.Percent(0);
        }
        selectMediaButton = rootStep?.Q<CustomButton>("Gallery")?.innerButton;
        useCameraButton = selectMediaButton;
        overlay = root?.Q("Overlay");
        // Stops when there is no button or it is the one hooked last, so repeating Init on the
        // same panel does not make one click open the picker twice.
        if (selectMediaButton == null || ReferenceEquals(_boundGallery, selectMediaButton)) return;
        _boundGallery = selectMediaButton;
        selectMediaButton.Clicked += Pick;
        useCameraButton!.Clicked += static () => { };
    }

    /// <summary>Opens the gallery for one picture.</summary>
    public void Pick() => ImagePicker.PickImage(OnPicked, "Select Image", "image/*", -1, ExtensionFilters);

    internal void OnPicked(Texture? texture)
    {
        // A null texture leaves the host's picture and the current step untouched.
        if (texture == null)
        {
            Log.Info("No image selected");
            return;
        }
        // Stored before NextStep, so the picture is already in place when the wizard moves on.
        Host.Image.Value = texture;
        Host.NextStep();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Selected image: {0}x{1}", texture.Width, texture.Height));
    }

    public override void ResetStep()
    {
        // Goes through the whole table rather than just rootStep, because the next InitStep may
        // show another flow's panel and Init hides none.
        if (root != null)
            foreach (var panel in SubPanels.Values.Select(n => root.Q(n)).OfType<VisualElement>())
            {
                panel.Style.Opacity = 0f;
                panel.Style.Display = DisplayStyle.None;
            }
        Host.Image.Value = null;
    }

    public override void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        // Without a rootStep, as before InitStep, this only logs the warning.
        if (rootStep?.Q("Content") is not { } content)
        {
            Log.Warning("[StepStartController] Content element not found");
            return;
        }
        // Insets are divided by the scale: a top of 94 at scale 2 pads by 47.
        content.Style.PaddingTop = area.Top / area.Scale;
        content.Style.PaddingBottom = area.Bottom / area.Scale;
    });
}
