/*
 * Runs the interactive side of the table preview. Start looks up the status label and the Deal
 * button, registers the rank overlay and logs where the cards stand. From then on Update tracks
 * the hovered card, Deal changes the labels, and DrawRanks reads those labels whenever the overlay
 * is drawn, so a deal needs no redraw call. Cards must be assigned before Start for its positions
 * to be logged.
 */
using System.Globalization;
using System.Numerics;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Logging;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.DevTools;

/// <summary>
/// Casts the pointer's ray from the camera under it each frame and highlights the card it hits; draws each
/// card's rank over its corner; tells the status label what is hovered; the Deal button rotates the ranks.
/// </summary>
internal sealed class TablePreviewPointer : Component
{
    private HoverHighlight? _hovered;
    private UILabel? _status;
    private UIButton? _deal;
    private IDisposable? _overlay;
    private int _dealt;

    public IReadOnlyList<HoverHighlight> Cards { get; set; } = [];

    protected override void Start()
    {
        // Both lookups may find nothing; the status text and the dealing are then skipped while
        // hovering still works.
        _status = SceneObject.FindByName("Hover Status")?.GetComponent<UILabel>();
        _deal = SceneObject.FindByName("Deal Button")?.GetComponent<UIButton>();
        if (_deal is { } deal) Subscribe<Action>(Deal, h => deal.OnClick += h, h => deal.OnClick -= h);
        _overlay = Renderer.Draw2DLayer(DrawRanks);
        var camera = Camera.Main;
        // Only the position log depends on the camera, so this exit has to stay behind the
        // subscription and the overlay.
        if (camera == null) return;
        foreach (var card in Cards)
        {
            // Where each card's centre shows, for scripted pointer tests (GUI pixels, origin top-left).
            var p = camera.WorldToScreenPoint(card.Transform.Position);
            var gui = Screen.ToGui(new Vector2(p.X, p.Y));
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[TablePreview] {card.Name} '{card.Label}' at ({gui.X:0}, {gui.Y:0})"));
        }
    }

    protected override void Update()
    {
        var point = Input.PointerPosition;
        var camera = Camera.FindUnderPoint(Camera.AllCameras, point) ?? Camera.Main;
        HoverHighlight? found = null;
        // The canvas test comes before the ray cast, so a card behind the button or header is not
        // highlighted through it.
        if (camera != null && !CanvasEventSystem.IsPointerOverCanvas && Physics.Raycast(camera.ScreenPointToRay(point), out var hit))
            found = hit.FindComponent<HoverHighlight>();
        // Everything below runs only on a change of card, which keeps the log to one line per
        // change.
        if (ReferenceEquals(found, _hovered)) return;
        _hovered?.SetHovered(false);
        _hovered = found;
        _hovered?.SetHovered(true);
        if (_status != null) _status.Text = _hovered != null ? $"Hovering {_hovered.Label}" : "Hover a card";
        Log.Info($"[TablePreview] Hover: {(_hovered != null ? _hovered.Name : "none")}");
    }

    protected override void OnDestroy()
    {
        // The overlay is registered with the renderer, so its handle is released here.
        _overlay?.Dispose();
    }

    private void Deal()
    {
        _dealt++;
        var ranks = TablePreview.HandRanks;
        // The remainder wraps the rotation: after the first click card 0 shows K♥ and card 4, (4 +
        // 1) % 5 = 0, shows A♠.
        for (var i = 0; i < Cards.Count; i++) Cards[i].Label = ranks[(i + _dealt) % ranks.Length];
        Log.Info($"[TablePreview] Dealt {string.Join(" ", Cards.Select(c => c.Label))}");
    }

    private void DrawRanks()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var font = Runtime.Text.FontLibrary.Bold;
        foreach (var card in Cards)
        {
            // The card's upper-left corner in its own plane, projected to the screen.
            var corner = card.Transform.TransformPoint(new Vector3(-TablePreview.CardWidth / 2f + 0.11f, TablePreview.CardHeight / 2f - 0.11f, 0f));
            var p = camera.WorldToScreenPoint(corner);
            // A point at or behind the camera has no valid place on the screen.
            if (p.Z <= 0f) continue;
            var gui = Screen.ToGui(new Vector2(p.X, p.Y));
            var red = card.Label.Contains('♥') || card.Label.Contains('♦');
            const float size = 17f;
            var measured = font.Measure(card.Label, size);
            // Half the measured size is subtracted to centre the text on the projected corner.
            Draw2D.Text(card.Label, gui - measured / 2f, size, red ? Color.FromHex("#C0392B") : Color.FromHex("#1E2430"), font);
        }
    }
}
