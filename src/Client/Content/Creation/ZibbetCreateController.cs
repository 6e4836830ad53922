/*
 * Runs the creation wizard from opening to scene unload and holds the state its steps share.
 * InitWizard clears the last outcome, starts the sheet's slide-in and prepares the steps; NextStep
 * and PrevStep then change CurrentStep and tell the two step controllers involved to animate or
 * swap. CloseWizard resets the steps while a routine slides the sheet out, hides the document and
 * unloads the scene. OnEnable must have found the document's elements before any of this shows,
 * and missing elements or steps are skipped. CreateZibbet reads the same properties the steps
 * fill.
 */
using System.Collections;
using Client.Content.Store;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;
using Runtime.Tasks;

namespace Client.Content.Creation;

/// <summary>
/// The creation wizard's host, one per creation scene: the wizard's shared state as observable properties, the bottom
/// sheet that slides in (0.85 s) and out (0.95 s, then the scene unloads itself), the moves between the five steps,
/// the close and back rules, and the create operation. The document stays hidden until <see cref="InitWizard"/>.
/// Main thread only.
/// </summary>
internal sealed partial class ZibbetCreateController : Singleton<ZibbetCreateController>
{
    public UIDocument? uiZibbetCreateRoot { get; private set; }
    public StepStartController? stepStartController { get; set; }
    public StepMediaController? stepMediaController { get; set; }
    public StepPosterController? stepPosterController { get; set; }
    public StepDetailsController? stepDetailsController { get; set; }
    public StepSubmittingController? stepSubmittingController { get; set; }

    /// <summary>
    /// Image must be set before CreateZibbet proceeds, but File and Poster are the textures it
    /// scales and uploads. Assigning a texture here hands it to the wizard, which disposes it in
    /// OnDestroy.
    /// </summary>
    public ReactiveProperty<Texture?> Image { get; } = new(null);
    public ReactiveProperty<Texture?> File { get; } = new(null);
    public ReactiveProperty<Texture?> Poster { get; } = new(null);
    public ReactiveProperty<string?> TokenSymbol { get; } = new(null);
    public ReactiveProperty<string?> ZibcoinId { get; } = new(null);
    public ReactiveProperty<string?> Description { get; } = new(null);
    public ReactiveProperty<ZibbetCreatePublicity> Type { get; } = new(ZibbetCreatePublicity.Public);
    public ReactiveProperty<ZibbetCreateStep> CurrentStep { get; } = new(ZibbetCreateStep.Start);

    public ZibbetMediaType flowType { get; private set; }

    private VisualElement? bottomSheet;
    private VisualElement? closeButtonContainer;
    private Button? closeButton;
    private VisualElement? backButtonContainer;
    private Button? backButton;
    private Modal? modal;
    private Button? modalCloseFormButton;
    private Button? modalStayButton;
    /// <summary>
    /// Set once the click handlers are attached, so a second OnEnable does not add them again and
    /// make one click act twice.
    /// </summary>
    private bool _bound;

    internal VisualElement? BottomSheet => bottomSheet;
    internal Button? CloseButton => closeButton;
    internal Button? BackButton => backButton;
    internal VisualElement? BackButtonContainer => backButtonContainer;
    internal Modal? ConfirmModal => modal;
    internal Button? ModalCloseButton => modalCloseFormButton;
    internal Button? ModalStayButton => modalStayButton;

    /// <summary>The sheet's close routine has begun.</summary>
    internal bool IsClosing { get; private set; }

    /// <summary>
    /// Built anew on every read, so it reflects the controllers assigned at that moment. Unassigned
    /// steps appear as null, and the loops over it skip them.
    /// </summary>
    private StepController?[] Steps => [stepStartController, stepMediaController, stepPosterController, stepDetailsController, stepSubmittingController];

    private static ZibbetStore? Store => ZibbetStore.Instance;

    /// <summary>
    /// False when there is no store, because null == true is false; closing from the submitting
    /// step then asks for confirmation.
    /// </summary>
    internal bool CreationSucceeded => Store?.CreateZibbetMutation.IsSuccess.Value == true;

    /// <summary>Every picture the wizard held (the pick and the two crops): they live until the wizard's scene goes.</summary>
    private readonly HashSet<Texture> _pictures = [];

    protected override void Awake()
    {
        base.Awake();
        // A duplicate host stops here and never subscribes, so it tracks no pictures.
        if (IsDuplicate) return;
        foreach (var picture in new[] { Image, File, Poster })
            picture.Subscribe(t =>
            {
                // Subscribing delivers the current value at once, which starts as null, hence the
                // check. The set keeps replaced textures too and holds a texture once even if two
                // properties share it, so OnDestroy disposes it once.
                if (t != null) _pictures.Add(t);
            }).AddTo(_disposables);
    }

    protected override void OnDestroy()
    {
        // Subscriptions end first, so no property change can add to the set while it is being
        // walked below.
        _disposables.Dispose();
        foreach (var picture in _pictures) picture.Dispose();
        _pictures.Clear();
    }

    /// <summary>
    /// Looks the elements up again on each enable, but binds the buttons only the first time.
    /// Without a root it returns early and leaves _bound false, so a later enable can still bind.
    /// </summary>
    protected override void OnEnable()
    {
        uiZibbetCreateRoot = GetComponent<UIDocument>();
        var root = uiZibbetCreateRoot?.RootVisualElement;
        if (root == null) return;
        // Hidden and ignoring the pointer until ShowSheet reverses both.
        root.PickingMode = PickingMode.Ignore;
        root.Style.Display = DisplayStyle.None;
        bottomSheet = root.Q("BottomSheet");
        closeButtonContainer = bottomSheet?.Q("CloseButtonContainer");
        closeButton = bottomSheet?.Q<Button>("CloseButton");
        backButtonContainer = bottomSheet?.Q("BackButtonContainer");
        backButton = bottomSheet?.Q<Button>("BackButton");
        if (backButtonContainer != null) backButtonContainer.Style.Opacity = 0f;
        modal = root.Q<Modal>();
        // ButtonClose and ButtonStay are looked up as wrappers; the clickable Button is the one
        // found inside each.
        modalCloseFormButton = modal?.Q("ButtonClose")?.Q<Button>();
        modalStayButton = modal?.Q("ButtonStay")?.Q<Button>();
        if (_bound) return;
        _bound = true;
        if (modalCloseFormButton != null)
            modalCloseFormButton.Clicked += () =>
            {
                CloseWizard();
                modal?.Hide();
            };
        if (modalStayButton != null) modalStayButton.Clicked += () => modal?.Hide();
        if (closeButton != null) closeButton.Clicked += OnCloseClicked;
        if (backButton != null) backButton.Clicked += OnBackClicked;
    }

    protected override void Start()
    {
        // Uses the document and containers that OnEnable stored.
        ApplySafeArea();
        if (backButtonContainer != null) backButtonContainer.Style.Opacity = 0f;
    }

    /// <summary>
    /// Insets are divided by the scale to get style units: a bottom inset of 102 at scale 3 becomes
    /// a padding of 34. A missing container is logged and the others are still placed.
    /// </summary>
    private void ApplySafeArea() => UISafeArea.Calculate(area =>
    {
        var root = uiZibbetCreateRoot?.RootVisualElement;
        if (root?.Q("Container") is { } container) container.Style.PaddingBottom = area.Bottom / area.Scale;
        else Log.Warning("[ZibbetCreateController] Container element not found");
        if (closeButtonContainer != null) closeButtonContainer.Style.Top = area.Top / area.Scale;
        else Log.Warning("[ZibbetCreateController] CloseButtonContainer element not found");
        if (backButtonContainer == null)
        {
            Log.Warning("[ZibbetCreateController] BackButtonContainer element not found");
            return;
        }
        backButtonContainer.Style.Top = area.Top / area.Scale;
    });

    /// <summary>Opens the wizard: the sheet slides in and every step is prepared for <paramref name="type"/>.</summary>
    public void InitWizard(ZibbetMediaType type)
    {
        // A new wizard starts clean, not with the look of the last creation's outcome.
        Store?.CreateZibbetMutation.Reset();
        // CreateZibbet keeps upload failures apart from the mutation's outcome, so resetting the
        // mutation alone would leave an old failure showing.
        UploadFailed.Value = false;
        IsClosing = false;
        StartRoutine(ShowSheet());
        flowType = type;
        // Set before the InitStep calls, so the steps are prepared with the wizard already on
        // Start.
        CurrentStep.Value = ZibbetCreateStep.Start;
        foreach (var step in Steps) step?.InitStep(type);
    }

    /// <summary>
    /// Places the sheet at 100 percent, below its resting place, and then moves it to 0. The inner
    /// slide is advanced by hand, one MoveNext per resume of this routine.
    /// </summary>
    private IEnumerator ShowSheet()
    {
        var root = uiZibbetCreateRoot?.RootVisualElement;
        if (root == null || bottomSheet == null) yield break;
        root.PickingMode = PickingMode.Position;
        root.Style.Display = DisplayStyle.Flex;
        bottomSheet.Style.Top = Length.Percent(100);
        var slide = CreationMotion.Percent(v => bottomSheet.Style.Top = v, 100f, 0f, CreationMotion.SheetIn);
        while (slide.MoveNext()) yield return null;
    }

    /// <summary>Slides the sheet out, hides the document and unloads the creation scene; every step is reset.</summary>
    public void CloseWizard()
    {
        // Stays true after the slide ends; InitWizard is what clears it.
        IsClosing = true;
        StartRoutine(CloseSheet());
        foreach (var step in Steps) step?.ResetStep();
    }

    /// <summary>
    /// Pointer input is turned off before the slide, so the sheet cannot be clicked on its way out.
    /// Hiding and unloading come after it; unloading earlier would take the sheet away in
    /// mid-slide.
    /// </summary>
    private IEnumerator CloseSheet()
    {
        var root = uiZibbetCreateRoot?.RootVisualElement;
        if (root != null) root.PickingMode = PickingMode.Ignore;
        if (bottomSheet != null)
        {
            var slide = CreationMotion.Percent(v => bottomSheet.Style.Top = v, 0f, 100f, CreationMotion.SheetOut);
            while (slide.MoveNext()) yield return null;
            bottomSheet.Style.Top = Length.Percent(100);
        }
        if (root != null) root.Style.Display = DisplayStyle.None;
        // An iterator cannot await, so the unload runs on as a detached task, labelled for Forget.
        UnloadOwnScene().Forget("[ZibbetCreateController] UnloadOwnScene");
        yield return null;
    }

    /// <summary>
    /// Goes through the loader only if the scene it tracks under this name is this very object.
    /// With another scene tracked under the same name, or no loader, the host's own scene is
    /// unloaded directly.
    /// </summary>
    private async Task UnloadOwnScene()
    {
        var scene = SceneObject.Scene;
        var reference = new SceneReference(scene.Name);
        if (SceneLoader.Instance is { } loader && loader.LoadedScenes.TryGetValue(reference, out var tracked) && ReferenceEquals(tracked, scene))
            await loader.UnloadScene(reference);
        else
            await SceneManager.UnloadSceneAsync(scene);
    }

    /// <summary>
    /// Advances one step, for example Media to Poster. Submitting has no case, so a call there does
    /// nothing.
    /// </summary>
    public void NextStep()
    {
        switch (CurrentStep.Value)
        {
            case ZibbetCreateStep.Start:
                Move(ZibbetCreateStep.Media, stepStartController, stepMediaController);
                ShowBackButton();
                break;
            case ZibbetCreateStep.Media:
                Move(ZibbetCreateStep.Poster, stepMediaController, stepPosterController);
                break;
            case ZibbetCreateStep.Poster:
                Move(ZibbetCreateStep.Details, stepPosterController, stepDetailsController);
                break;
            case ZibbetCreateStep.Details:
                Move(ZibbetCreateStep.Submitting, stepDetailsController, stepSubmittingController);
                break;
        }
    }

    /// <summary>
    /// The mirror of NextStep; Start has no case. The back button is hidden again only on the move
    /// from Media to Start.
    /// </summary>
    public void PrevStep()
    {
        switch (CurrentStep.Value)
        {
            case ZibbetCreateStep.Media:
                Back(ZibbetCreateStep.Start, stepStartController, stepMediaController);
                HideBackButton();
                break;
            case ZibbetCreateStep.Poster:
                Back(ZibbetCreateStep.Media, stepMediaController, stepPosterController);
                break;
            case ZibbetCreateStep.Details:
                Back(ZibbetCreateStep.Poster, stepPosterController, stepDetailsController);
                break;
            case ZibbetCreateStep.Submitting:
                Back(ZibbetCreateStep.Details, stepDetailsController, stepSubmittingController);
                break;
        }
    }

    /// <summary>
    /// CurrentStep changes first, so its observers and both step controllers already see the new
    /// step. The leaving step is shifted aside and the arriving one pushed in.
    /// </summary>
    private void Move(ZibbetCreateStep to, StepController? leaving, StepController? arriving)
    {
        CurrentStep.Value = to;
        leaving?.ShiftStep();
        arriving?.PushStep();
    }

    /// <summary>
    /// Undoes Move: the earlier step is unshifted and the later one popped. The returning step
    /// comes first in the arguments, unlike in Move.
    /// </summary>
    private void Back(ZibbetCreateStep to, StepController? returning, StepController? leaving)
    {
        CurrentStep.Value = to;
        returning?.UnshiftStep();
        leaving?.PopStep();
    }

    /// <summary>
    /// Changes only the opacity. A click on the transparent button on Start still has no effect,
    /// because OnBackClicked has no case for that step.
    /// </summary>
    public void ShowBackButton()
    {
        if (backButtonContainer != null) backButtonContainer.Style.Opacity = 1f;
    }

    public void HideBackButton()
    {
        if (backButtonContainer != null) backButtonContainer.Style.Opacity = 0f;
    }

    /// <summary>Close at once on the start step or after a successful creation; otherwise ask first.</summary>
    internal void OnCloseClicked()
    {
        var step = CurrentStep.Value;
        // For example, Details shows the modal, and so does Submitting until the mutation reports
        // success.
        if (step == ZibbetCreateStep.Start || (step == ZibbetCreateStep.Submitting && CreationSucceeded)) CloseWizard();
        else modal?.Show();
    }

    /// <summary>
    /// Going back drops the crop made on the step being left: File on Media, Poster on Poster.
    /// Image is kept, and the dropped texture stays in _pictures until OnDestroy. Details decides
    /// for itself what back means, and after a successful creation there is no way back.
    /// </summary>
    internal void OnBackClicked()
    {
        switch (CurrentStep.Value)
        {
            case ZibbetCreateStep.Media:
                File.Value = null;
                PrevStep();
                break;
            case ZibbetCreateStep.Poster:
                Poster.Value = null;
                PrevStep();
                break;
            case ZibbetCreateStep.Details:
                stepDetailsController?.backButtonClicked();
                break;
            case ZibbetCreateStep.Submitting:
                if (!CreationSucceeded) PrevStep();
                break;
        }
    }

    /// <summary>
    /// Rejects null and the empty string, but text of spaces alone passes.
    /// </summary>
    public static bool IsNotNullString(string? text) => !string.IsNullOrEmpty(text);
}
