using System.Numerics;
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Text;
using Color = Runtime.Rendering.Color;

namespace Client.GamePanels.Combo;

/// <summary>
/// Builds the combination display on a canvas: a strip across the view at <c>height</c> (a fraction of the canvas
/// from the bottom) holding the preview row and the scoring row with its gold lines, and a layer over the whole
/// canvas where the value labels fly.
/// </summary>
public static class ComboDisplayBuilder
{
    public const float StripHeight = 48f;

    public static ComboUIHandler Create(SceneObject canvas, BlockSessionContext context, Camera? camera, float height = 0.415f)
    {
        var strip = PanelUi.Node(canvas, "Combo Display", new Vector2(0.5f, height), new Vector2(400f, StripHeight));

        var preview = PanelUi.Node(strip, "Preview", new Vector2(0.5f, 0.5f), new Vector2(200f, ComboTemplates.RowHeight));
        var box = ComboTemplates.ComboBox(preview, "Preview Combination");
        var boxRect = box.GetComponent<RectTransform>()!;
        boxRect.AnchorMin = boxRect.AnchorMax = boxRect.Pivot = new Vector2(0.5f, 0.5f);
        box.ScoreSection!.Init(Client.CardTable.Scoring.ComboValueType.Score, 0f, false);
        box.MultSection!.Init(Client.CardTable.Scoring.ComboValueType.Mult, 0f, false);
        box.AutoFit = true;
        // The preview is the combination without zibbets: the note says the owned zibbets come on top of it.
        var note = PanelUi.Node(strip, "Zibbets Note", new Vector2(0.5f, 0.5f), new Vector2(110f, ComboTemplates.RowHeight), pivot: new Vector2(0f, 0.5f));
        var noteText = PanelUi.Text(note, "Text", "", 13f, PanelUi.GoldText, TextAnchor.MiddleLeft);
        noteText.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        note.SetActive(false);

        var lines = PanelUi.Stretched(strip, "Lines");
        foreach (var y in new[] { 0f, 1f })
        {
            var line = PanelUi.Node(lines, y == 0f ? "Bottom" : "Top", new Vector2(0.5f, y), new Vector2(380f, 2f));
            line.AddComponent<UIImage>(i =>
            {
                i.Color = Color.FromHex("#E8B64C");
                i.RaycastTarget = false;
            });
        }
        var rowObject = PanelUi.Node(strip, "Scoring Row", new Vector2(0.5f, 0.5f), new Vector2(10f, ComboTemplates.RowHeight));
        var row = rowObject.AddComponent<UILayoutGroup>(l => l.Spacing = 4f);
        var fallback = PanelUi.Node(strip, "Fallback", new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        var labels = PanelUi.Stretched(canvas, "Flying Labels").GetComponent<RectTransform>()!;

        return strip.AddComponent<ComboUIHandler>(h =>
        {
            h._sessionContext = context;
            h.Camera = camera;
            h._previewLayoutGroup = preview;
            h._previewUISection = box;
            h._previewComboName = box.ComboName;
            h._previewPermMult = box.MultSection;
            h._previewZibbetsNote = noteText;
            h._lines = lines;
            h._scoringLayoutGroup = row;
            h._fallbackPos = fallback.GetComponent<RectTransform>();
            h._labelsCanvas = labels;
        });
    }
}
