using System.Collections;
using System.Globalization;
using Client.Presentation.Animation;
using Client.Presentation.Widgets;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.UIDocuments;

namespace Client.DevTools;

/// <summary>
/// Wires the gallery's buttons and, when <see cref="Autoplay"/> is on, plays the elements through on the game clock:
/// progress and spinner, a shake, the modal in and out, the bottom sheet in and out, then the overlay fade awaited
/// both ways. Each step is logged and kept in <see cref="Played"/>, each slide's and the overlay's measured game time
/// in <see cref="Durations"/>, so a developer (or a test) can see that the elements keep their pace.
/// </summary>
internal sealed class WidgetGalleryController : Component
{
    public UIDocument? Document { get; set; }

    public bool Autoplay { get; set; } = true;

    private RadialProgress? _progress;
    private Label? _progressValue;
    private LoadingSpinner? _spinner;
    private Modal? _modal;
    private Modal? _sheet;
    private VisualElement? _shakeCard;
    private VisualElement? _root;
    private readonly Dictionary<Modal, (string Label, float Started)> _slideInStarted = [];
    private readonly Dictionary<Modal, float> _hideCalled = [];
    private readonly List<string> _played = [];
    private readonly Dictionary<string, float> _durations = [];

    /// <summary>The steps played so far ("Modal sliding in", "Sheet hidden", "Done", …), in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Game seconds each step took, by step ("Modal at rest", "Modal hidden", "Overlay shown", …).</summary>
    public IReadOnlyDictionary<string, float> Durations => _durations;

    protected override void Start()
    {
        var root = Document!.RootVisualElement;
        _root = root;
        _progress = root.Q<RadialProgress>("Progress");
        _progressValue = root.Q<Label>("ProgressValue");
        _spinner = root.Q<LoadingSpinner>("LoadingSpinner");
        _modal = root.Q<Modal>("DemoModal");
        _sheet = root.Q<Modal>("DemoSheet");
        _shakeCard = root.Q("ShakeCard");
        if (root.Q<RadialCircle>("RingTrack") is { } track)
        {
            track.SetSize(88, 88);
            track.SetStrokeWidth(8);
            track.SetColor(new Color(1f, 1f, 1f, 0.08f));
            track.Start = 0;
            track.End = 1;
        }
        if (_progress != null)
        {
            _progress.SetSize(88, 88);
            _progress.SetStrokeWidth(8);
            _progress.SetColor(Color.FromHex("#FFB251"));
        }
        _spinner?.SetColor(Color.FromHex("#2AABEE"));
        Hook(root, "OpenModal", () => _modal?.Show());
        Hook(root, "OpenSheet", () => _sheet?.Show());
        Hook(root, "ClaimButton", () => HideModal(_modal));
        Hook(root, "SheetDone", () => HideModal(_sheet));
        Hook(root, "ShakeButton", Shake);
        Follow(_modal, "Modal");
        Follow(_sheet, "Sheet");
        if (Autoplay) StartRoutine(Play());
    }

    protected override void Update()
    {
        foreach (var (modal, (label, started)) in _slideInStarted)
        {
            if (modal.modalElement?.Style.Translate is not { Y: 0f }) continue;
            Measured(label + " at rest", Time.TimeSinceStart - started);
            _slideInStarted.Remove(modal);
            break;
        }
        if (_progress != null && _progressValue != null)
            _progressValue.Text = (_progress.Progress * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Follows a modal's slides with their measured durations.</summary>
    private void Follow(Modal? modal, string label)
    {
        if (modal == null) return;
        // The gallery's own document elements go with the gallery, so these handlers need no release.
        modal.OnShow += () =>
        {
            _slideInStarted[modal] = (label, Time.TimeSinceStart);
            Step(label + " sliding in");
        };
        modal.OnHide += () =>
        {
            if (_hideCalled.Remove(modal, out var called)) Measured(label + " hidden", Time.TimeSinceStart - called);
            else Step(label + " hidden");
        };
    }

    private void HideModal(Modal? modal, Action? onComplete = null)
    {
        if (modal == null) return;
        _hideCalled[modal] = Time.TimeSinceStart;
        modal.Hide(onComplete);
    }

    /// <summary>Logs the style classes the custom buttons and boosters carry once their delayed rebuilds ran.</summary>
    private void LogClasses()
    {
        if (_root == null) return;
        foreach (var button in _root.Query<CustomButton>())
            Log.Info($"[WidgetGallery] Button {button.Name}: root [{string.Join(' ', button.GetClasses())}] inner [{string.Join(' ', button.innerButton.GetClasses())}]");
        foreach (var booster in _root.Query<Booster>())
            Log.Info($"[WidgetGallery] Booster {booster.Name}: [{string.Join(' ', booster.GetClasses())}]");
    }

    private void Step(string step)
    {
        _played.Add(step);
        Log.Info("[WidgetGallery] " + step);
    }

    private void Measured(string step, float seconds)
    {
        _played.Add(step);
        _durations[step] = seconds;
        Log.Info($"[WidgetGallery] {step} after {seconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
    }

    private void Shake()
    {
        if (_shakeCard != null) UIElementEffects.ShakeOnce(_shakeCard, 8f, 8f, 4f, 2f);
    }

    private static void Hook(VisualElement root, string name, Action action)
    {
        if (root.Q<CustomButton>(name) is { } button) button.clicked += action;
        else Log.Warning($"[WidgetGallery] No button named {name}");
    }

    private IEnumerator Play()
    {
        yield return Wait.Seconds(0.3f);
        _spinner?.Start();
        _progress?.SetProgress(0.72f, 1.2f);
        _progress?.SetActiveColor();
        Step("Loading started");
        LogClasses();
        yield return Wait.Seconds(0.4f);
        Shake();
        Step("Shake started");
        yield return Wait.Seconds(1.5f);
        Step("Modal show");
        _modal?.Show(() => Step("Modal show complete"));
        yield return Wait.Seconds(1.2f);
        Step("Modal hide");
        HideModal(_modal, () => Step("Modal hide complete"));
        yield return Wait.Seconds(0.8f);
        Step("Sheet show");
        _sheet?.Show();
        yield return Wait.Seconds(1.2f);
        Step("Sheet hide");
        HideModal(_sheet);
        yield return Wait.Seconds(0.8f);
        _spinner?.Stop();
        if (OverlayController.Instance is { } overlay)
        {
            var started = Time.TimeSinceStart;
            var show = overlay.Show();
            yield return show;
            Measured("Overlay shown", Time.TimeSinceStart - started);
            var hide = overlay.Hide();
            yield return hide;
            Measured("Overlay hidden", Time.TimeSinceStart - started);
        }
        Step("Done");
    }
}
