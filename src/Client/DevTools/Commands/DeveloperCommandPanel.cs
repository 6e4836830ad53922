/*
 * Builds a persistent canvas whose list shows the developer commands on offer, and keeps its rows
 * in step with that offer. Create makes the object tree and hands the list to the component; a
 * change in DeveloperCommands only marks the rows stale, and Update rebuilds them once the list is
 * open. A click on a row goes back to DeveloperCommands by label. The component sits on the root
 * while only the list child is switched on and off, so the toggle key is still read when the list
 * is closed.
 */
using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Input;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools.Commands;

/// <summary>
/// The developer's command panel of developer runs: F9 opens and closes a list of every developer command the
/// scene's components offer now; a click runs one. It lives for the whole run, above every screen.
/// </summary>
public sealed class DeveloperCommandPanel : Component
{
    public const Key ToggleKey = Key.F9;
    private const float RowHeight = 30f;

    public SceneObject? _list;
    private readonly List<SceneObject> _rows = [];
    /// <summary>
    /// Starts true so the first opening builds the rows even if no change was ever announced. It
    /// stays set while the list is closed, so several changes cost one rebuild.
    /// </summary>
    private bool _dirty = true;

    /// <summary>The panel is shown.</summary>
    public bool IsOpen => _list is { ActiveSelf: true };

    /// <summary>Labels of the rows shown, in order.</summary>
    public IReadOnlyList<string> RowLabels { get; private set; } = [];

    public static DeveloperCommandPanel Create(bool open = false)
    {
        var root = new SceneObject("Developer Commands");
        SceneObject.MarkPersistent(root);
        root.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(405, 720);
            c.SortOrder = 9_000;
        });
        var list = new SceneObject("Panel", root);
        list.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -40f);
            // The anchors span the parent's width, so X is an inset: 16 units stay free on each
            // side, 373 wide on a canvas of 405. Rebuild replaces the height.
            r.SizeDelta = new Vector2(-32f, 60f);
        });
        list.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.06f, 0.08f, 0.13f, 0.94f);
            i.CornerRadius = 10f;
        });
        Label(list, "Heading", "Developer commands", new Vector2(12f, -8f), 15f, "#FEB743", bold: true);
        list.SetActive(open);
        return root.AddComponent<DeveloperCommandPanel>(p => p._list = list);
    }

    protected override void Awake()
    {
        Subscribe<Action>(() => _dirty = true, h => DeveloperCommands.Changed += h, h => DeveloperCommands.Changed -= h);
        // Scripted runs open the panel the way a developer's key press does.
        Own(DeveloperCommands.Offer(nameof(DeveloperCommandPanel), "Show commands", () => _list?.SetActive(true)));
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
        // Comes after the key check, so stale rows are renewed in the same frame that opens the
        // list.
        if (_dirty && IsOpen) Rebuild();
    }

    public void Toggle() => _list?.SetActive(!IsOpen);

    private void Rebuild()
    {
        // Cleared before the work, so a change announced during the rebuild sets it again and is
        // picked up by a later Update.
        _dirty = false;
        // The heading is not in _rows and therefore survives each rebuild.
        foreach (var row in _rows) SceneObject.Destroy(row);
        _rows.Clear();
        var offered = DeveloperCommands.Offered;
        var labels = new List<string>();
        for (var i = 0; i < offered.Count; i++)
        {
            var (owner, label) = offered[i];
            labels.Add(label);
            _rows.Add(Row(i, owner, label));
        }
        // The notice joins _rows so that the next rebuild removes it, while RowLabels stays empty.
        if (offered.Count == 0) _rows.Add(Label(_list!, "Empty", "No command is offered in this scene", new Vector2(12f, -34f), 13f, "#8C96AD"));
        RowLabels = labels;
        var rect = _list!.GetComponent<RectTransform>()!;
        // With three commands the height is 48 + 3 * 30 = 138; the last row ends 122 below the
        // top, which leaves 16 free. An empty list keeps room for one row, for the notice.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, 48f + Math.Max(1, offered.Count) * RowHeight);
    }

    private SceneObject Row(int index, string owner, string label)
    {
        var row = new SceneObject(label, _list!);
        row.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            // Rows start 36 below the top, under the heading, and follow every 30 units: index 2
            // sits at -96. Each is 26 high, which leaves a gap of 4.
            r.AnchoredPosition = new Vector2(0f, -36f - index * RowHeight);
            r.SizeDelta = new Vector2(-16f, RowHeight - 4f);
        });
        var image = row.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#222A3B");
            i.CornerRadius = 6f;
        });
        Label(row, "Label", label, new Vector2(10f, 0f), 14f, "#E6E9F0", bold: true);
        Label(row, "Owner", owner, new Vector2(200f, 0f), 12f, "#8C96AD");
        row.AddComponent<UIButton>(b =>
        {
            b.TargetGraphic = image;
            b.HighlightedColor = Color.FromHex("#2F3A52");
            // The command is found by its label alone; the owner is only displayed.
            b.OnClick += () => DeveloperCommands.Invoke(label);
        });
        return row;
    }

    private static SceneObject Label(SceneObject parent, string name, string text, Vector2 topLeft, float size, string color, bool bold = false)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            // Both anchors sit on the parent's top left corner, so topLeft is an offset from there
            // and a negative Y goes down.
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = topLeft;
            r.SizeDelta = new Vector2(330f, 26f);
        });
        obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Alignment = TextAnchor.MiddleLeft;
            l.Color = Color.FromHex(color);
            if (bold) l.FontName = FontLibrary.BoldName;
        });
        return obj;
    }
}
