/*
 * Drives the running lab from one component. Start hooks the button and the cards and registers an
 * overlay; the first Update with a pointer brings in the second camera, and later ones report
 * readiness once and hover changes as they occur. Pointer events lead to log lines, the status
 * label and, if a folder is set, delayed screenshots. Log texts and screenshot names act as an
 * interface for scripts, so changing them can break whoever reads them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Pointer3D;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Timing;
using Client.Backend.Config;

namespace Client.DevTools;

/// <summary>
/// Runs the pointer lab: brings in the passive spectator camera beside the main one (window widened for two
/// views), wires the button to the panel, reports state in log lines for scripted tests, draws the ranks, and
/// saves screenshots of notable moments when ZIBBET_LAB_SHOTS names a folder.
/// </summary>
internal sealed class PointerLabController : Component
{
    public const string ShotsVariable = LaunchEnvironment.LabShotsVariable;
    /// <summary>
    /// Longer than the 0.6 and 0.4 second layout moves set in PointerLab, so cards can settle
    /// before their positions are logged. It is compared with Time.TimeSinceStart, not with the
    /// time since this component started.
    /// </summary>
    private const float ReadyAfterSeconds = 2.2f;

    private UI3DPointer? _pointer;
    private IDisposable? _overlay;
    /// <summary>
    /// This flag and _ready are set once and not cleared, so the camera setup and the ready report
    /// each run a single time.
    /// </summary>
    private bool _split;
    private bool _ready;
    private int _clicks;
    private Interactable3D? _hovered;
    /// <summary>
    /// Null turns screenshots off, while the log lines still appear.
    /// </summary>
    private readonly string? _shots = LaunchEnvironment.Current.LabShotsFolder;

    public Camera? MainCamera { get; set; }
    public Camera? SpectatorCamera { get; set; }
    public IReadOnlyList<PointerLabCard> Cards { get; set; } = [];
    public IReadOnlyList<PointerLabCard> SpectatedCards { get; set; } = [];
    public Button3D? Button { get; set; }
    public SlidingPanel? Panel { get; set; }
    public RichTextLabel? Status { get; set; }
    public Runtime.Canvas.Canvas? Canvas { get; set; }

    protected override void Start()
    {
        _pointer = UI3DPointer.Instance;
        // The returned handle is kept so that OnDestroy can remove the overlay, whose callback
        // uses this component.
        _overlay = Renderer.Draw2DLayer(DrawOverlay);
        if (Button is { } button) Subscribe<Action>(OnButtonClicked, h => button.OnClickEvent += h, h => button.OnClickEvent -= h);
        foreach (var card in Cards.Concat(SpectatedCards))
        {
            if (card.GetComponent<Interactable3D>() is not { } interactable) continue;
            Subscribe<Action<Interactable3D>>(i => Log.Info($"[PointerLab] Event-system selection: {i.Name}"),
                h => interactable.OnSelectObjectEvent += h, h => interactable.OnSelectObjectEvent -= h);
            // Fires for selecting and deselecting alike. The flag is ignored because
            // OnSelectionChanged reads the state of the cards anew.
            Subscribe<Action<Interactable3D, bool>>((i, _) => OnSelectionChanged(i),
                h => interactable.SelectEvent += h, h => interactable.SelectEvent -= h);
            // The punch in PointerLabCard lasts 0.4 seconds, so this picture is taken just after
            // it.
            Subscribe<Action<Interactable3D>>(i => ShotLater($"lab-long-press-{i.Name}.png", 0.45f),
                h => interactable.LongPressEvent += h, h => interactable.LongPressEvent -= h);
            // The wait outlasts the 0.6 second arc move, leaving the dropped card time to reach
            // its slot.
            Subscribe<Action<Interactable3D>>(_ => ShotLater("lab-dropped.png", 0.9f),
                h => interactable.EndDragEvent += h, h => interactable.EndDragEvent -= h);
        }
        // Scripted pointers wait for this line before moving or releasing, so a slow frame cannot merge a press into
        // the next move or release.
        foreach (var interactable in Cards.Concat(SpectatedCards).Cast<Component?>().Append(Button).OfType<Component>().Select(c => c.GetComponent<Interactable3D>()).OfType<Interactable3D>())
            Subscribe<Action<Interactable3D>>(i => Log.Info($"[PointerLab] Pointer down on {i.Name}"), h => interactable.PointerDownEvent += h, h => interactable.PointerDownEvent -= h);
    }

    protected override void OnDestroy()
    {
        _overlay?.Dispose();
    }

    protected override void Update()
    {
        if (_pointer == null) return;
        if (!_split && SpectatorCamera != null)
        {
            // Set before the work, so later frames skip it. The camera has to be added before its
            // interactions are limited and the views are laid out again; the 2 stands for the two
            // views.
            _split = true;
            _pointer.AddCamera(SpectatorCamera);
            _pointer.SetImportantInteractionsEnabled(SpectatorCamera, false);
            _pointer.AdjustCameraLayouts();
            GetComponent<WindowAnimatorSimplified>()?.AnimateForContexts(2);
            Log.Info($"[PointerLab] Spectator camera added at depth {SpectatorCamera.Depth.ToString(CultureInfo.InvariantCulture)}, weight {_pointer.GetCameraInteractionWeight(SpectatorCamera)}");
        }
        if (!_ready && Time.TimeSinceStart >= ReadyAfterSeconds) ReportReady();
        // Compares references, so a line is written only when the hovered object changes,
        // including the change to none.
        if (!ReferenceEquals(_pointer.LastInteractable, _hovered))
        {
            _hovered = _pointer.LastInteractable;
            Log.Info($"[PointerLab] Hover: {(_hovered != null ? _hovered.Name : "none")}");
        }
    }

    /// <summary>
    /// Positions are logged before the "Ready" line, so a script that waits for that line already
    /// has the coordinates it needs.
    /// </summary>
    private void ReportReady()
    {
        _ready = true;
        Log.Info($"[PointerLab] Window {Screen.Width}x{Screen.Height}");
        foreach (var card in Cards) ReportPosition(card.Name, MainCamera, card.Transform.Position);
        foreach (var card in SpectatedCards) ReportPosition(card.Name, SpectatorCamera, card.Transform.Position);
        if (Button != null) ReportPosition(Button.Name, MainCamera, Button.Transform.Position);
        if (Panel?.GetComponent<Runtime.Canvas.RectTransform>() is { } rect)
        {
            var r = rect.GuiRect;
            // Canvas y counts up from the bottom and the logged top counts down. With a screen
            // height of 720, scale 1 and a panel 190 high, the open top is 720 - (16 + 190) = 514.
            Log.Info(FormattableString.Invariant($"[PointerLab] Panel closed at ({r.X:0}, {r.Y:0}, {r.Width:0}, {r.Height:0}); open top at {Screen.Height - (Panel._openedPos.Y + r.Height) * (Canvas?.ScaleFactor ?? 1f):0}"));
        }
        Log.Info("[PointerLab] Ready");
        Shot("lab-ready.png");
    }

    private static void ReportPosition(string name, Camera? camera, Vector3 world)
    {
        if (camera == null) return;
        var p = camera.WorldToScreenPoint(world);
        var gui = Screen.ToGui(new Vector2(p.X, p.Y));
        Log.Info(FormattableString.Invariant($"[PointerLab] {name} at ({gui.X:0}, {gui.Y:0})"));
    }

    private void OnButtonClicked()
    {
        _clicks++;
        // Toggled first, so the log and the picture name give the new state. The 0.8 second delay
        // exceeds the 0.45 second slide.
        Panel?.ToggleState();
        Log.Info($"[PointerLab] Button clicked {_clicks}; panel opened: {Panel?.Opened}");
        ShotLater(Panel?.Opened == true ? "lab-panel-open.png" : "lab-panel-closed.png", 0.8f);
    }

    private void OnSelectionChanged(Interactable3D changed)
    {
        // Spectated cards also trigger this method, but only the player's own cards are listed.
        var selected = Cards.Where(c => c.GetComponent<Interactable3D>()?.Selected == true).Select(c => c.Name).ToList();
        if (Status != null) Status.Text = selected.Count == 0 ? "Selected: none" : $"Selected: <b>{string.Join(", ", selected)}</b>";
        ShotLater($"lab-selected-{changed.Name}.png", 0.6f);
    }

    private void ShotLater(string name, float seconds)
    {
        // Without a folder, or while this component is inactive, no routine is started.
        if (_shots != null && IsActiveAndEnabled) StartRoutine(ShotAfter(name, seconds));
    }

    private IEnumerator ShotAfter(string name, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Shot(name);
    }

    private void Shot(string name)
    {
        // Checked here too, because ReportReady calls this method directly.
        if (_shots == null) return;
        Directory.CreateDirectory(_shots);
        var path = Path.Combine(_shots, name);
        Screenshot.Request(path);
        Log.Info($"[PointerLab] Screenshot {name}");
    }

    private void DrawOverlay()
    {
        if (MainCamera != null) Caption(MainCamera, "Your table · full");
        // The spectator camera starts out inactive, so its caption appears only once that view is
        // live.
        if (SpectatorCamera is { IsActiveAndEnabled: true }) Caption(SpectatorCamera, "Spectating · passive");
    }

    private static void Caption(Camera camera, string text)
    {
        // Taken from the camera's current rectangle at each draw, so the caption stays at the
        // lower left of its view when the layout changes.
        var r = Screen.ToGui(camera.PixelRect);
        Draw2D.Text(text, new Vector2(r.X + 12f, r.Y + r.Height - 30f), 15f, Color.FromHex("#A9B3C9"), Runtime.Text.FontLibrary.Default);
    }
}
