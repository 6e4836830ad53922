/*
 * Runs a modal of three screens that share one container, and sends the chosen report through the
 * store's mutation. OnEnable finds the elements and wires the buttons once; Start follows the
 * mutation's state. The path is Show, which stores the zibbet's id, then Report, which stores the
 * reason, then SubmitReport, which sends both. The outcome arrives through the subscriptions made
 * in Start and not through SubmitReport's return. Each change of screen fixes the container's
 * height, measures the next screen for one frame and then animates between the two heights.
 */
using System.Collections;
using Client.Backend.Records;
using Client.Content.Art;
using Client.Content.Store;
using Client.Presentation.Animation;
using Client.Presentation.Widgets;
using R3;
using Runtime.Core;
using Runtime.Logging;
using Runtime.UIDocuments;
using Color = Runtime.Rendering.Color;
using Runtime.Tasks;

namespace Client.Content.Reports;

/// <summary>
/// The feed's report modal: the start screen lists six reasons, a reason shows the submit screen, a successful report
/// the dismiss screen; the container's height follows each screen's measured height over 0.3 s. Every end of the
/// modal resets it to the start screen. A failed report leaves the submit button disabled with "Failed": nothing
/// enables it again until the feed's document is built anew. Main thread only.
/// </summary>
internal sealed class ReportController : Component
{
    public UIDocument? document { get; set; }

    public string reportedZibbetId { get; private set; } = "";
    public ZibbetReportType? reportedReason { get; private set; }
    /// <summary>
    /// True from the moment the mutation starts loading until its error or success has been
    /// handled, so each report is answered once.
    /// </summary>
    private bool isReporting;
    private readonly CompositeDisposable _disposables = new();

    private VisualElement? container;
    private Modal? modal;
    private VisualElement? startScreen;
    private VisualElement? submitScreen;
    private VisualElement? dismissScreen;
    private Label? submitLabel;
    private CustomButton? submitButton;
    /// <summary>
    /// Guards the reason buttons and click handlers, which must be added only once although
    /// OnEnable can run again.
    /// </summary>
    private bool _built;

    internal Modal? ModalElement => modal;
    internal VisualElement? StartScreen => startScreen;
    internal VisualElement? SubmitScreen => submitScreen;
    internal VisualElement? DismissScreen => dismissScreen;
    internal CustomButton? SubmitButton => submitButton;
    internal Label? SubmitLabel => submitLabel;

    /// <summary>Which screen shows: "start", "submit" or "dismiss".</summary>
    public string Screen =>
        dismissScreen?.Style.Display == DisplayStyle.Flex ? "dismiss"
        : submitScreen?.Style.Display == DisplayStyle.Flex ? "submit"
        : "start";

    protected override void OnEnable()
    {
        var root = document?.RootVisualElement;
        // Returns before _built is set, so a later enable can still do the building once a
        // document is there.
        if (root == null) return;
        container = root.Q("ModalZibbetReportContainer");
        modal = root.Q<Modal>("ModalReportZibbet");
        startScreen = modal?.Q("StartScreen");
        submitScreen = modal?.Q("SubmitScreen");
        dismissScreen = modal?.Q("DismissScreen");
        submitLabel = submitScreen?.Q("Content")?.Q<Label>();
        submitButton = submitScreen?.Q<CustomButton>("SubmitButton");
        // Sits above the _built check because this subscription lasts only while the component is
        // enabled and has to be made again each time.
        if (modal is { } shown) SubscribeWhileEnabled<Action>(Reset, h => shown.OnHide += h, h => shown.OnHide -= h);
        if (_built) return;
        _built = true;
        if (startScreen?.Q("Content") is { } content)
        {
            foreach (var row in ReportButton.reportButtons)
            {
                var button = new CustomButton
                {
                    Name = row.reason.ToString(),
                    text = row.title,
                    color = row.color == ReportButtonColor.Regular ? ButtonColor.Darken : ButtonColor.Dark,
                    type = ButtonType.Action,
                    variant = ButtonVariant.Default,
                    size = ButtonSize.Size42,
                    iconImage = ContentArt.Get(ContentArt.ChevronPath),
                    iconPosition = IconPosition.Right,
                    iconTint = new Color(1, 1, 1, 1),
                };
                button.Style.MarginBottom = 8;
                button.AddToClassList("report-button");
                // Declared inside the loop, as button is, so each click handler keeps the reason
                // and button of its own row.
                var reason = row.reason;
                button.innerButton.Clicked += () => Report(reason, button);
                content.Add(button);
            }
        }
        if (submitButton != null) submitButton.innerButton.Clicked += () => SubmitReport().Forget("[ReportController] SubmitReport");
        if (dismissScreen?.Q<CustomButton>("DismissButton") is { } dismiss) dismiss.innerButton.Clicked += () => modal?.Hide();
        // Puts the screens in their starting state, whatever display and opacity the markup gave
        // them.
        Reset();
    }

    protected override void Start()
    {
        // Without a store there is no mutation to follow, and the modal then reacts to no outcome.
        var mutation = ZibbetStore.Instance?.ReportZibbetMutation;
        if (mutation == null) return;
        mutation.IsLoading.Subscribe(v =>
        {
            if (v) isReporting = true;
        }).AddTo(_disposables);
        mutation.IsError.Subscribe(v =>
        {
            // An error that did not follow a loading state seen here is ignored, such as one left
            // from before the subscription.
            if (!v || !isReporting) return;
            isReporting = false;
            if (submitButton == null) return;
            submitButton.Style.Opacity = 1;
            submitButton.text = "Failed";
            submitButton.SetEnabled(false);
        }).AddTo(_disposables);
        mutation.IsSuccess.Subscribe(v =>
        {
            if (!v || !isReporting) return;
            isReporting = false;
            if (submitScreen == null || dismissScreen == null) return;
            submitScreen.Style.Opacity = 0;
            // The height is read while the submit screen is still laid out; once its display is
            // None there would be nothing to animate from.
            var from = submitScreen.ResolvedStyle.Height;
            // Fixes the height in place, so that swapping the screens doesn't make the container
            // jump before the animation runs.
            if (container != null) container.Style.Height = from;
            StartRoutine(GetRealHeight(dismissScreen, h =>
            {
                StartRoutine(AnimateHeight(from, h));
                submitScreen.Style.Display = DisplayStyle.None;
                dismissScreen.Style.Display = DisplayStyle.Flex;
                dismissScreen.Style.Opacity = 1;
            }));
        }).AddTo(_disposables);
    }

    /// <summary>
    /// The content store outlives the scene, so its mutation would go on calling the handlers of a
    /// destroyed modal without this.
    /// </summary>
    protected override void OnDestroy() => _disposables.Dispose();

    public void Show(string? zibbetId)
    {
        // An empty id leaves the modal closed and the earlier id untouched, since there would be
        // nothing to report.
        if (string.IsNullOrEmpty(zibbetId)) return;
        reportedZibbetId = zibbetId;
        modal?.Show();
    }

    public void Hide()
    {
        // Clearing the id and reason makes a later SubmitReport return without sending until both
        // are chosen again.
        reportedZibbetId = "";
        reportedReason = null;
        modal?.Hide();
        Reset();
    }

    /// <summary>
    /// Takes the submit screen's heading from the pressed button, so it repeats the text the player
    /// chose.
    /// </summary>
    public void Report(ZibbetReportType reason, CustomButton button)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ReportController: Report called with reason: {0}", reason));
        if (submitLabel != null) submitLabel.Text = button.text;
        reportedReason = reason;
        // The reason is already stored by now; only the change of screen needs both elements.
        if (startScreen == null || submitScreen == null) return;
        startScreen.Style.Opacity = 0;
        var from = startScreen.ResolvedStyle.Height;
        if (container != null) container.Style.Height = from;
        // The swap waits in the callback because the submit screen's height is known only after a
        // layout pass. Until then the start screen keeps its place at zero opacity.
        StartRoutine(GetRealHeight(submitScreen, h =>
        {
            StartRoutine(AnimateHeight(from, h));
            startScreen.Style.Display = DisplayStyle.None;
            submitScreen.Style.Display = DisplayStyle.Flex;
            submitScreen.Style.Opacity = 1;
        }));
    }

    public async Task SubmitReport()
    {
        if (submitButton != null) submitButton.Style.Opacity = 0.6f;
        // Both halves of the report are needed: the id comes from Show and the reason from Report.
        if (reportedReason is not { } reason || string.IsNullOrEmpty(reportedZibbetId)) return;
        if (ZibbetStore.Instance?.ReportZibbetMutation is not { } mutation) return;
        await mutation.Mutate(new ReportZibbetReqParams { id = reportedZibbetId, data = new ReportZibbetReqData { report_type = reason } });
    }

    /// <summary>
    /// Measures a screen that may be hidden. It is laid out for one frame as absolute, so it pushes
    /// nothing aside, and at zero opacity, so it isn't seen.
    /// </summary>
    private IEnumerator GetRealHeight(VisualElement target, Action<float> callback)
    {
        var display = target.Style.Display;
        var position = target.Style.Position;
        var opacity = target.Style.Opacity;
        target.Style.Display = DisplayStyle.Flex;
        target.Style.Position = Position.Absolute;
        target.Style.Opacity = 0;
        // ResolvedStyle reflects the new display only after layout has run, so the height is read
        // a frame later.
        yield return null;
        var h = target.ResolvedStyle.Height;
        // The old styles go back before the callback runs; in the other order they would undo the
        // display and opacity the callback sets.
        target.Style.Display = display;
        target.Style.Position = position;
        target.Style.Opacity = opacity;
        callback(h);
    }

    private IEnumerator AnimateHeight(float from, float to)
    {
        if (container == null) yield break;
        var c = container;
        // Blends linearly over the eased time: from 420 to 260, an eased value of 0.5 gives 340.
        // The curve is the standard CSS "ease".
        yield return UIAnimator.Animate(() => c.ResolvedStyle.Height, v => c.Style.Height = v, from, to, 0.3f,
            static (a, b, t) => a + (b - a) * t, static t => UIAnimator.CubicBezier(t, 0.25f, 0.1f, 0.25f, 1f, 5));
    }

    /// <summary>
    /// Leaves the stored id and reason alone; Show and Report overwrite them on the next pass.
    /// </summary>
    private void Reset()
    {
        if (startScreen != null)
        {
            startScreen.Style.Display = DisplayStyle.Flex;
            startScreen.Style.Opacity = 1;
        }
        foreach (var screen in new[] { submitScreen, dismissScreen })
        {
            if (screen == null) continue;
            screen.Style.Display = DisplayStyle.None;
            screen.Style.Opacity = 0;
        }
        if (submitLabel != null) submitLabel.Text = "";
        // Releases the height fixed during a change of screen, so the start screen isn't held at
        // another screen's size.
        if (container != null) container.Style.Height = null;
    }
}
