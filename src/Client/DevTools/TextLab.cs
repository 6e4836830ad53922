/*
 * Assembles a scene for trying out tooltips, score plates, typed text and locale changes. Build
 * creates the camera, the two pools with their templates, a card with a tooltip anchor and four
 * canvas labels. It then adds the localization, typing and controller components to one object and
 * hands the controller the labels, the anchor and the score positions. Build only wires these
 * together; it shows no tooltip or score and switches no locale itself.
 */
using System.Numerics;
using Client.CardTable.Data;
using Client.Presentation.Localization;
using Client.Presentation.Scores;
using Client.Presentation.Text;
using Client.Presentation.Tooltips;
using Color = Runtime.Rendering.Color;
using HorizontalAlignment = Runtime.RichText.HorizontalAlignment;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;

namespace Client.DevTools;

/// <summary>
/// Developer scene for the text side of the presentation kit: a zibbet tooltip with highlighted words over a
/// card, score plates punching in turn, a typewriter line, and the locale switched en → ar → fa on a frame
/// schedule with its labels shaped right to left.
/// </summary>
public static class TextLab
{
    public const string SceneName = "text-lab";

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // The tooltips face +x (the pool turns them 90 degrees about y), so the camera looks down -x.
        cameraObject.Transform.Position = new Vector3(6.2f, 0.9f, 0f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 50f;
            c.BackgroundColor = Color.FromHex("#101521");
        });

        var map = TooltipReplacementMap.LoadDefault();
        var looks = CardsTextureStorage.CreateDefault();
        var pools = scene.CreateObject("Pools");
        // The pool gets its template here, before the controller object is created further down.
        pools.AddComponent<TooltipPool>(p => p.template = TooltipViewTemplate.Create(map, looks.ZibbetVariantTextures));
        pools.AddComponent<ScorePool>(p =>
        {
            p.template = ScorePlateTemplate.Create();
            p._timeOfAppearance = 1.1f;
        });

        var card = scene.CreateObject("Card");
        card.Transform.Position = new Vector3(0f, -0.55f, 0f);
        // Turns the quad's +z side to +x, towards the camera.
        card.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        card.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(0.63f, 0.88f);
            var m = new Material { Name = "Card", Color = Color.FromHex("#E9E4D8") };
            // Build adds no light to this scene, so the card's material is switched to unlit.
            m.EnableKeyword("UNLIT");
            r.Material = m;
        });
        var anchor = new SceneObject("Tooltip anchor", card);
        // The card is 0.88 high, so its top edge is 0.44 above its centre and the anchor floats
        // 0.06 over it, at world height -0.05.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);

        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));
        var title = ScreenLabel(canvasObject, "Title", top: 14f, height: 48f, size: 30f, Color.White);
        var label = ScreenLabel(canvasObject, "Label", top: 66f, height: 44f, size: 26f, Color.FromHex("#FEB743"));
        var localeLabel = ScreenLabel(canvasObject, "Locale", top: 112f, height: 36f, size: 20f, Color.FromHex("#9FB4D9"));
        // Tops are measured down from the canvas top: this line covers 640 to 684 of the 720
        // reference units, well apart from the three labels that end at 148.
        var typewriter = ScreenLabel(canvasObject, "Typewriter", top: 640f, height: 44f, size: 24f, Color.White);

        var lab = scene.CreateObject("Text lab");
        lab.AddComponent<LocalizationController>();
        lab.AddComponent<TextTyper>(t => t.charDelay = 0.03f);
        lab.AddComponent<TextLabController>(c =>
        {
            c.Title = title;
            c.Label = label;
            c.LocaleLabel = localeLabel;
            c.Typewriter = typewriter;
            c.TooltipAnchor = anchor.Transform;
            // The camera looks along x, so the spots spread over z to stand side by side. An x of
            // 0.1 puts them in front of the card, which lies in the plane x = 0.
            c.ScoreSpots = [new Vector3(0.1f, -0.2f, 0.9f), new Vector3(0.1f, -0.2f, 0f), new Vector3(0.1f, -0.2f, -0.9f)];
        });
    }

    /// <summary>
    /// Makes a centred label across the canvas width; top is the distance from the canvas top to
    /// the label's upper edge.
    /// </summary>
    private static RichTextLabel ScreenLabel(SceneObject canvas, string name, float top, float height, float size, Color color)
    {
        var obj = new SceneObject(name, canvas);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0.5f, 1f);
            // Negated because y grows upwards from the top anchor: a top of 14 becomes -14.
            r.AnchoredPosition = new Vector2(0f, -top);
            // Relative to the anchored width, so -24 leaves 12 units free on each side: 381 of 405
            // at the reference width.
            r.SizeDelta = new Vector2(-24f, height);
        });
        return obj.AddComponent<RichTextLabel>(l => l.Settings = new RichTextSettings
        {
            FontSize = size,
            Color = color,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Middle,
        });
    }
}
