/*
 * Assembles a scene wholly from code and leaves its running to components. Build makes the cameras
 * and the light first, then the cards, the 3D button and the canvas through its private helpers.
 * It ends with one object that carries the pointer, the window tools and PointerLabController,
 * which is handed references to the rest. Cards follow one pattern: a root with collider and
 * pointer components, and a visual child that animation moves. Cameras stand on the positive z
 * side, so a larger z is nearer to the viewer.
 */
using System.Numerics;
using Client.Presentation.Animation;
using Client.Presentation.Device;
using Client.Presentation.Layout;
using Client.Presentation.Pointer3D;
using Client.Presentation.Scores;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Color = Runtime.Rendering.Color;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Runtime.Text;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the 3D pointer: eight cards fanned on an arc (hover raises, a short click selects, a
/// long press punches, a drag carries a card and drops it into the row), a 3D button that slides a panel, a
/// waving title, and a second, passive camera beside the first showing a spectated row.
/// </summary>
public static class PointerLab
{
    public const string SceneName = "pointer-lab";

    /// <summary>
    /// The card size feeds the mesh, the collider and the place of the rank label, so a change here
    /// moves them together.
    /// </summary>
    public const float CardWidth = 0.52f;
    public const float CardHeight = 0.72f;
    public const float SpectatorOffsetX = 20f;
    /// <summary>
    /// Each entry must end in its suit as a single character, because MakeCard cuts the pip from
    /// the end. Build also indexes up to 7 for the spectated row, so at least eight entries are
    /// needed.
    /// </summary>
    public static readonly string[] Ranks = ["A♠", "K♥", "Q♣", "J♦", "10♠", "9♥", "8♣", "7♦"];

    /// <summary>
    /// The controller comes last because it receives the cameras, cards, button, panel and canvas
    /// made before it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var mainCamera = MakeCamera(scene, "Main Camera", Vector3.Zero, "#14202E");
        mainCamera.SceneObject.Tag = Camera.MainCameraTag;
        var spectatorCamera = MakeCamera(scene, "Spectator Camera", new Vector3(SpectatorOffsetX, 0f, 0f), "#2A1A2E");
        // Joins the pointer as a passive side-by-side view once the scene runs.
        spectatorCamera.SceneObject.SetActive(false);

        var sun = scene.CreateObject("Key Light");
        // The light shines down, slightly left and away from the cameras, so it falls on the card
        // faces that look toward positive z.
        sun.Transform.LookAt(new Vector3(-0.3f, -0.5f, -1f));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF1DC");
            l.Intensity = 0.75f;
        });
        Light.AmbientColor = new Color(0.42f, 0.43f, 0.48f);

        // One mesh serves the eleven cards, eight in the hand and three in the spectated row; what
        // differs per card is set in MakeCard.
        var cardMesh = MeshPrimitives.RoundedCard(CardWidth, CardHeight, 0.012f, 0.04f, 6);
        var arcObject = scene.CreateObject("Hand Arc");
        arcObject.Transform.Position = new Vector3(0f, -0.9f, 0f);
        var cards = new List<PointerLabCard>();
        for (var i = 0; i < Ranks.Length; i++) cards.Add(MakeCard(arcObject, $"Card{i + 1}", Ranks[i], cardMesh));
        // With 0.58 between neighbours, a little more than the card width of 0.52, eight cards
        // take 7 × 0.58 = 4.06 units from first to last centre, within the arc width of 5.
        arcObject.AddComponent<DistributeChildrenArc>(a =>
        {
            a.arcWidth = 5f;
            a.curvatureRadius = 6f;
            a.spacing = 0.58f;
            a.moveDuration = 0.6f;
        });

        var button = MakeButton(scene);

        // The row layout adds its own local x to its targets: it sits at x 0 inside the spectated table.
        var spectatedTable = scene.CreateObject("Spectated Table");
        spectatedTable.Transform.Position = new Vector3(SpectatorOffsetX, -0.6f, 0f);
        var spectatorRow = new SceneObject("Spectated Row", spectatedTable);
        var spectated = new List<PointerLabCard>();
        // Ranks are taken from the end of the list, so the three spectated cards show 7♦, 8♣ and
        // 9♥.
        for (var i = 0; i < 3; i++) spectated.Add(MakeCard(spectatorRow, $"SpecCard{i + 1}", Ranks[7 - i], cardMesh));
        spectatorRow.AddComponent<HorizontalLayout3D>(h =>
        {
            h.offsetX = 1.6f;
            h.spacing = 0.8f;
            h.moveDuration = 0.4f;
        });

        BuildNameplate(spectatedTable);
        var canvas = BuildCanvas(scene, out var panel, out var status);

        // The controller looks up the window animator with GetComponent on its own object, so the
        // two must stay on the same object. Only the main camera is registered here; the
        // controller adds the spectator camera later.
        var lab = scene.CreateObject("Pointer Lab");
        lab.AddComponent<UIEventSystem>();
        lab.AddComponent<UI3DPointer>(p => p.RegisterCamera(mainCamera));
        lab.AddComponent<WindowToolsSimplified>();
        lab.AddComponent<WindowAnimatorSimplified>();
        lab.AddComponent<PointerLabController>(c =>
        {
            c.MainCamera = mainCamera;
            c.SpectatorCamera = spectatorCamera;
            c.Cards = cards;
            c.SpectatedCards = spectated;
            c.Button = button;
            c.Panel = panel;
            c.Status = status;
            c.Canvas = canvas;
        });
    }

    /// <summary>A world-space canvas standing over the spectated table: the player's nameplate.</summary>
    private static void BuildNameplate(SceneObject table)
    {
        var plate = new SceneObject("Nameplate", table);
        plate.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        // At this scale the canvas of 260 by 64 units covers 2.6 by 0.64 world units. With the
        // table at y -0.6 and the plate 2.3 above it, the plate stands at world y 1.7.
        plate.Transform.LocalScale = new Vector3(0.01f);
        plate.AddComponent<Runtime.Canvas.Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldSize = new Vector2(260f, 64f);
            c.ScaleFactor = 2f;
        });
        var back = new SceneObject("Back", plate);
        back.AddComponent<RectTransform>(r => r.Stretch());
        back.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#3B2A48");
            i.CornerRadius = 14f;
            i.RaycastTarget = false;
        });
        var name = new SceneObject("Name", plate);
        name.AddComponent<RectTransform>(r => r.Stretch(10f, 6f, 10f, 6f));
        name.AddComponent<UILabel>(l =>
        {
            l.Text = "Player 2 · block 14";
            l.FontSize = 26f;
            l.Color = Color.FromHex("#F3E6FF");
        });
    }

    /// <summary>
    /// Both views share distance and lens, so equal things look equally large in them. The camera
    /// is set 9.6 units in front of its target before LookAt turns it, since the direction depends
    /// on the position.
    /// </summary>
    private static Camera MakeCamera(Scene scene, string name, Vector3 lookAt, string background)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = lookAt + new Vector3(0f, 0f, 9.6f);
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 60f;
            c.BackgroundColor = Color.FromHex(background);
        });
    }

    /// <summary>
    /// The collider sits on the root while PointerLabCard moves only the visual child. A card
    /// raised by hover therefore keeps its hit area in place, and does not slip from under the
    /// pointer and start to flicker.
    /// </summary>
    private static PointerLabCard MakeCard(SceneObject parent, string name, string rank, Mesh mesh)
    {
        var card = new SceneObject(name, parent);
        var visual = new SceneObject("Visual", card);
        var face = visual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            // A separate material per card is needed because PointerLabCard recolours it on
            // selection; a shared one would tint the other cards as well.
            r.Material = new Material { Name = "Card", Color = Color.FromHex("#EFE9DB") };
            r.Material.SetFloat("_Glossiness", 0.5f);
        });
        var red = rank.Contains('♥') || rank.Contains('♦');
        // The rank is printed on the face: a world-space label just in front of it, moving with the card.
        var corner = new SceneObject("Rank", visual);
        // Half the card is 0.26 by 0.36, so the label's pivot lands at (-0.21, 0.32), just inside
        // the top left corner. The pivot (0, 1) lets its box grow right and down from there.
        corner.Transform.LocalPosition = new Vector3(-CardWidth / 2f + 0.05f, CardHeight / 2f - 0.04f, 0.009f);
        corner.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = new Vector2(60f, 24f);
            l.WorldPivot = new Vector2(0f, 1f);
            l.PixelsPerUnit = 100f;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 15f;
            l.Color = red ? Color.FromHex("#C0392B") : Color.FromHex("#1E2430");
            l.Text = rank;
        });
        var pip = new SceneObject("Pip", visual);
        pip.Transform.LocalPosition = new Vector3(0f, -0.02f, 0.009f);
        pip.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            // At 100 pixels per unit this box is 0.5 by 0.4 world units, just narrower than the
            // 0.52 card.
            l.WorldBoxSize = new Vector2(50f, 40f);
            l.PixelsPerUnit = 100f;
            l.FontSize = 30f;
            l.HorizontalAlignment = Runtime.RichText.HorizontalAlignment.Center;
            l.VerticalAlignment = Runtime.RichText.VerticalAlignment.Middle;
            l.Color = red ? Color.FromHex("#C0392B") : Color.FromHex("#1E2430");
            // Takes the last character, so "10♠" gives "♠" whatever the length of the rank.
            l.Text = rank[^1..];
        });
        card.AddComponent<BoxCollider>(c => c.Size = new Vector3(CardWidth, CardHeight, 0.05f));
        // PointerLabCard and the controller find this component with GetComponent on the card
        // root; without it the card gets no hover, selection or drag handling.
        card.AddComponent<Interactable3D>();
        card.AddComponent<Draggable3DObject>(d =>
        {
            d.dragSpeed = 0.06f;
            d.dragHeight = 0.3f;
        });
        return card.AddComponent<PointerLabCard>(c =>
        {
            c.Label = rank;
            c.Visual = visual.Transform;
            c.FaceRenderer = face;
        });
    }

    /// <summary>
    /// Same split as the cards: the root holds the collider, pointer component and button logic,
    /// and the visual child is what Button3DVisuals is given to work on.
    /// </summary>
    private static Button3D MakeButton(Scene scene)
    {
        var root = scene.CreateObject("Slide Button");
        root.Transform.Position = new Vector3(0f, 2.2f, 0f);
        var visual = new SceneObject("Visual", root);
        visual.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(1.9f, 0.62f, 0.22f);
            r.Material = new Material { Name = "Button", Color = Color.FromHex("#E8B64C") };
            r.Material.SetFloat("_Glossiness", 0.7f);
            r.Material.SetFloat("_Specular", 0.4f);
        });
        var caption = new SceneObject("Caption", visual);
        // The block is 0.22 deep, so its front face lies at 0.11 and the caption floats 0.005
        // before it, which avoids both surfaces fighting for the same depth.
        caption.Transform.LocalPosition = new Vector3(0f, 0f, 0.115f);
        caption.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = new Vector2(180f, 50f);
            l.PixelsPerUnit = 100f;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 24f;
            l.HorizontalAlignment = Runtime.RichText.HorizontalAlignment.Center;
            l.VerticalAlignment = Runtime.RichText.VerticalAlignment.Middle;
            l.Color = Color.FromHex("#2B1D0A");
            l.Text = "Slide panel";
        });
        // Must match the size of the cube mesh above, or the area that reacts would differ from
        // the block that is seen.
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.9f, 0.62f, 0.22f));
        // A click should only slide the panel and not leave the button in a selected state as it
        // does a card.
        root.AddComponent<Interactable3D>(i => i.CanBeSelected = false);
        root.AddComponent<Button3DVisuals>(v => v.Visual = visual.Transform);
        return root.AddComponent<Button3D>();
    }

    private static Runtime.Canvas.Canvas BuildCanvas(Scene scene, out SlidingPanel panel, out RichTextLabel status)
    {
        var canvasObject = scene.CreateObject("Canvas");
        // Sizes below are chosen for a width of 405: the status line is 12 + 381 + 12 and the
        // sliding panel 10 + 385 + 10.
        var canvas = canvasObject.AddComponent<Runtime.Canvas.Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));

        var header = new SceneObject("Header", canvasObject);
        // Anchored along the top edge: the zero in SizeDelta adds nothing to the full width, and
        // 78 is the height.
        header.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            r.SizeDelta = new Vector2(0f, 78f);
        });
        header.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.03f, 0.05f, 0.09f, 0.78f);
            // The strip is decoration, so it must not catch pointer input meant for what lies
            // behind it.
            i.RaycastTarget = false;
        });
        var title = new SceneObject("Title", header);
        title.AddComponent<RectTransform>(r => r.Stretch(14f, 36f, 14f, 6f));
        title.AddComponent<RichTextLabel>(l =>
        {
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 26f;
            l.Color = Color.FromHex("#F5E6B8");
            l.Text = "Pointer lab";
        });
        var wave = new SceneObject("Waving Text", header);
        // The insets of title and waving line divide the 78 units of the header: 6 margin, 36
        // title, 2 gap, 28 waving line, 6 margin. Change them together.
        wave.AddComponent<RectTransform>(r => r.Stretch(14f, 6f, 14f, 44f));
        wave.AddComponent<RichTextLabel>(l =>
        {
            l.FontSize = 17f;
            l.Color = Color.FromHex("#9FD3FF");
            l.Text = "hover · <b>click</b> · hold · drag — <color=#FFB347>waving</color> per character";
        });
        wave.AddComponent<TextAnimatorDynamic>(a =>
        {
            a.currentAnimationType = TextAnimationDynamicType.WaveCharacterPosition;
            a.waveOffset = new Vector3(0f, 5f, 0f);
            a.waveStep = 0.045f;
            a.waveSpeed = 4f;
        });

        // Starts 8 units below the 78 unit header. The controller rewrites this text whenever a
        // card's selection changes.
        status = LabParts.TopLeft(canvasObject, "Status", new Vector2(12f, -86f), new Vector2(381f, 24f)).AddComponent<RichTextLabel>(l =>
        {
            l.FontSize = 16f;
            l.Color = Color.FromHex("#F2F4F8");
            l.Text = "Selected: none";
        });

        var panelObject = new SceneObject("Sliding Panel", canvasObject);
        panelObject.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0f, 0f);
            r.Pivot = new Vector2(0f, 0f);
            // Equals the closed position given to SlidingPanel below, so the panel starts where it
            // later returns to. Its height of 190 puts the top edge at -10, just out of sight
            // under the canvas.
            r.AnchoredPosition = new Vector2(10f, -200f);
            r.SizeDelta = new Vector2(385f, 190f);
        });
        panelObject.AddComponent<UIImage>(i =>
        {
            i.Color = Color.FromHex("#2E6F9E");
            i.CornerRadius = 16f;
        });
        var panelText = new SceneObject("Panel Text", panelObject);
        panelText.AddComponent<RectTransform>(r => r.Stretch(18f, 18f, 18f, 18f));
        panelText.AddComponent<RichTextLabel>(l =>
        {
            l.FontSize = 20f;
            l.Color = Color.White;
            l.Text = "<b>Sliding panel</b>\nOpened by the 3D button; eases out with a little overshoot.";
        });
        panel = panelObject.AddComponent<SlidingPanel>(p =>
        {
            p._closedPos = new Vector3(10f, -200f, 0f);
            // Opened, the panel covers 16 to 206 above the bottom edge. The controller reads this
            // value to log where the open top will be.
            p._openedPos = new Vector3(10f, 16f, 0f);
            p._animationTime = 0.45f;
        });
        return canvas;
    }
}
