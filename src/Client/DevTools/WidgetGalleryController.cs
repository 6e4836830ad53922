using System.Collections;
using System.Globalization;
using Client.Presentation;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.UIDocuments;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Wires the gallery's buttons and, when <see cref="Autoplay"/> is on, plays the elements through on the game clock:
/// progress and spinner, a shake, the modal in and out, the bottom sheet in and out, then the overlay fade awaited
/// both ways. Each step logs a "[WidgetGallery] …" line so scripted runs can follow it.
/// </summary>
public sealed class WidgetGalleryController : Component
{
    public UIDocument? Document { get; set; }

    public bool Autoplay { get; set; } = true;

    private RadialProgress? _progress;
    private Label? _progressValue;
    private LoadingSpinner? _spinner;
    private Modal? _modal;
    private Modal? _sheet;
    private VisualElement? _shakeCard;

    protected override void Start()
    {
        var root = Document!.RootVisualElement;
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
        Hook(root, "ClaimButton", () => _modal?.Hide());
        Hook(root, "SheetDone", () => _sheet?.Hide());
        Hook(root, "ShakeButton", Shake);
        if (_modal != null)
        {
            _modal.OnShow += () => Log.Info("[WidgetGallery] Modal sliding in");
            _modal.OnHide += () => Log.Info("[WidgetGallery] Modal hidden");
        }
        if (_sheet != null)
        {
            _sheet.OnShow += () => Log.Info("[WidgetGallery] Sheet sliding in");
            _sheet.OnHide += () => Log.Info("[WidgetGallery] Sheet hidden");
        }
        if (Autoplay) StartRoutine(Play());
    }

    protected override void Update()
    {
        if (_progress != null && _progressValue != null)
            _progressValue.Text = (_progress.Progress * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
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
        Log.Info("[WidgetGallery] Loading started");
        yield return Wait.Seconds(0.4f);
        Shake();
        Log.Info("[WidgetGallery] Shake started");
        yield return Wait.Seconds(1.5f);
        Log.Info("[WidgetGallery] Modal show");
        _modal?.Show(() => Log.Info("[WidgetGallery] Modal show complete"));
        yield return Wait.Seconds(1.2f);
        Log.Info("[WidgetGallery] Modal hide");
        _modal?.Hide(() => Log.Info("[WidgetGallery] Modal hide complete"));
        yield return Wait.Seconds(0.8f);
        Log.Info("[WidgetGallery] Sheet show");
        _sheet?.Show();
        yield return Wait.Seconds(1.2f);
        Log.Info("[WidgetGallery] Sheet hide");
        _sheet?.Hide();
        yield return Wait.Seconds(0.8f);
        _spinner?.Stop();
        if (OverlayController.Instance is { } overlay)
        {
            var started = Time.TimeSinceStart;
            var show = overlay.Show();
            yield return show;
            Log.Info($"[WidgetGallery] Overlay shown after {(Time.TimeSinceStart - started).ToString("0.00", CultureInfo.InvariantCulture)} s");
            var hide = overlay.Hide();
            yield return hide;
            Log.Info($"[WidgetGallery] Overlay hidden after {(Time.TimeSinceStart - started).ToString("0.00", CultureInfo.InvariantCulture)} s");
        }
        Log.Info("[WidgetGallery] Done");
    }
}
