using System.Numerics;
using Client.DevTools.HandTests;
using Client.DevTools.Neighbours;
using Client.DevTools.Overlays;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.RichText;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// The developer runs' additions to the game scene: the overlays of the own game's address, seed and neighbours
/// (shown by the developer-objects switch), the neighbour consistency and spin tests and the hand-test harness with its test-mode
/// badge, each offering its developer commands.
/// </summary>
internal static class DeveloperGameParts
{
    public static void Add(Scene scene, BlockSessionContext context)
    {
        var root = scene.CreateObject("Developer");
        AddOverlays(root);
        root.AddComponent<EditorDeepLinksTester>();
        root.AddComponent<ZibbetGameNeighbourManualTest>();
        root.AddComponent<SpinTest>();
        root.AddComponent<GameTestRunner>();
        root.AddComponent<AutoTests>(a => a._sessionContext = context);
    }

    /// <summary>The overlays of the own game's address, seed and neighbours, and the test-mode badge, on their own
    /// canvas over the screen; the developer-overlays scene shows them over canned data.</summary>
    public static DebugShowInfo AddOverlays(SceneObject root)
    {
        var canvas = new SceneObject("Developer overlay", root);
        canvas.AddComponent<Canvas>(c =>
        {
            c.ReferenceResolution = new Vector2(405, 720);
            c.SortOrder = 8_000;
        });
        var overlays = new SceneObject("Overlays", canvas);
        overlays.AddComponent<RectTransform>(r => r.Stretch());
        overlays.SetActive(false);
        // A dark backing keeps the small text readable over the block stack.
        var backing = new SceneObject("Backing", overlays);
        backing.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -34f);
            r.SizeDelta = new Vector2(-8f, 110f);
        });
        backing.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.03f, 0.04f, 0.07f, 0.72f);
            i.CornerRadius = 6f;
            i.RaycastTarget = false;
        });
        var address = Label(overlays, "Address", top: 38f, height: 16f, size: 11f);
        overlays.AddComponent<DebugShowAddress>(d => d.label = address);
        var info = Label(overlays, "Info", top: 56f, height: 86f, size: 11f);
        var shown = overlays.AddComponent<DebugShowInfo>(d => d._text = info);
        root.AddComponent<DevStuffEnabler>(d => d._debugObjects = [overlays]);

        var badge = new SceneObject("Test mode badge", canvas);
        badge.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(1f, 1f);
            r.AnchoredPosition = new Vector2(-8f, -34f);
            r.SizeDelta = new Vector2(92f, 22f);
        });
        badge.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#B3263A");
            i.CornerRadius = 6f;
        });
        var text = new SceneObject("Text", badge);
        text.AddComponent<RectTransform>(r => r.Stretch());
        text.AddComponent<UILabel>(l =>
        {
            l.Text = "TEST MODE";
            l.FontSize = 12f;
            l.FontName = Runtime.Text.FontLibrary.BoldName;
            l.Color = Color.White;
        });
        badge.SetActive(false);
        root.AddComponent<TestModeBadge>(b => b.badge = badge);
        return shown;
    }

    private static RichTextLabel Label(SceneObject parent, string name, float top, float height, float size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -top);
            r.SizeDelta = new Vector2(-12f, height);
        });
        return obj.AddComponent<RichTextLabel>(l => l.Settings = new RichTextSettings
        {
            FontSize = size,
            Color = new Color(0.86f, 0.9f, 0.97f, 1f),
            HorizontalAlignment = Runtime.RichText.HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
        });
    }
}
