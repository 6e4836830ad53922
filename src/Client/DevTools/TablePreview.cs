/*
 * Builds a complete 3D table scene in code. Build sets up the camera and lights, then calls one
 * helper each for the table, the cards, the chips and the canvas. BuildCards returns the
 * highlights of the hand cards, and Build passes that list to the pointer component, which does
 * the hovering, dealing and rank drawing at run time. The two also meet through object names: the
 * pointer looks up "Hover Status" and "Deal Button", which BuildCanvas creates. Heights are laid
 * out with y up and the table surface at y = 0.
 */
using System.Numerics;
using Client.Presentation.Device;
using Client.Presentation.Layout;
using Client.Session.Scenes;
using Color = Runtime.Rendering.Color;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Text;

namespace Client.DevTools;

/// <summary>
/// Developer scene proving the platform: a felt table with cards and chips under a perspective camera and
/// two lights, rank labels projected over the cards, a canvas with a title and a button, pointer ray casts
/// that highlight the hovered card, and frame statistics in a debug label.
/// </summary>
public static class TablePreview
{
    public const string SceneName = "TablePreview";

    /// <summary>
    /// Width and height also size the hit boxes and place the rank overlay, which measures its
    /// corner from them, so mesh, pointer target and label stay together when these change.
    /// </summary>
    public const float CardWidth = 0.63f;
    public const float CardHeight = 0.88f;
    public const float CardThickness = 0.012f;
    /// <summary>
    /// Centre to centre: with cards 0.63 wide it leaves a gap of 0.07 before the fan turns them.
    /// </summary>
    private const float CardSpacing = 0.7f;

    /// <summary>
    /// The length sets how many hand cards are built, and dealing rotates through this same array.
    /// The suit character matters too: the overlay prints a label in red when it contains ♥ or ♦.
    /// </summary>
    public static readonly string[] HandRanks = ["A♠", "K♥", "Q♣", "J♦", "10♠"];

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        // The pointer projects card positions and ranks through Camera.Main, so this camera has to
        // carry the main tag.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 6.4f, 4.6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.15f));
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 100f;
            c.BackgroundColor = Color.FromHex("#121826");
        });

        var sun = scene.CreateObject("Key Light");
        // No position is set, so the LookAt target doubles as the light's direction from the
        // origin: steeply down, a little to +x and away from the camera.
        sun.Transform.LookAt(new Vector3(0.35f, -1f, -0.45f));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF1DC");
            l.Intensity = 0.62f;
        });
        var lamp = scene.CreateObject("Table Lamp");
        lamp.Transform.Position = new Vector3(0f, 2.6f, 0.6f);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = Color.FromHex("#FFD9A0");
            l.Intensity = 0.55f;
            l.Range = 6.5f;
        });
        // Ambient light is a static setting, not part of either light object, so it is not tied to
        // this scene's objects.
        Light.AmbientColor = new Color(0.30f, 0.31f, 0.36f);

        BuildTable(scene);
        var cards = BuildCards(scene);
        BuildChips(scene);
        BuildCanvas(scene);

        var pointer = scene.CreateObject("Table Pointer");
        // Added after the helpers because it needs the finished card list, and its Start searches
        // for the status label and the button by name.
        pointer.AddComponent<TablePreviewPointer>(p => p.Cards = cards);
        pointer.AddComponent<FrameStatsLabel>();
    }

    private static void BuildTable(Scene scene)
    {
        var table = scene.CreateObject("Table");
        var felt = new SceneObject("Felt", table);
        felt.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Plane(4.6f, 7.2f, 8);
            r.Material = new Material { Name = "Felt", Color = Color.FromHex("#1F7A52") };
            r.Material.SetFloat("_Specular", 0.05f);
        });
        var rim = new SceneObject("Rim", table);
        // The rim is 0.18 high and centred at -0.1, so its top lies at -0.01, just under the felt;
        // at equal heights the two surfaces would flicker. It is 0.4 larger each way, which shows
        // as a 0.2 border.
        rim.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        rim.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Cube(5.0f, 0.18f, 7.6f);
            r.Material = new Material { Name = "Wood", Color = Color.FromHex("#6B3F22") };
            r.Material.SetFloat("_Glossiness", 0.7f);
            r.Material.SetFloat("_Specular", 0.35f);
        });
    }

    private static List<HoverHighlight> BuildCards(Scene scene)
    {
        // One mesh serves both the hand and the deck; only the materials differ.
        var cardMesh = MeshPrimitives.RoundedCard(CardWidth, CardHeight, CardThickness, 0.045f, 6);
        var cardMaterial = new Material { Name = "Card", Color = Color.FromHex("#EFE9DB") };
        cardMaterial.SetFloat("_Glossiness", 0.55f);
        var hand = scene.CreateObject("Hand");
        var cards = new List<HoverHighlight>();
        for (var i = 0; i < HandRanks.Length; i++)
        {
            var card = new SceneObject($"Card{i + 1}", hand);
            // Centres the row on x = 0 for any number of ranks: five cards stand at -1.4, -0.7, 0,
            // 0.7 and 1.4. The height is half the thickness plus 0.002, which keeps the underside
            // clear of the felt. The fan angle below instead takes index 2 as its middle, which
            // fits five cards.
            card.Transform.LocalPosition = new Vector3((i - (HandRanks.Length - 1) / 2f) * CardSpacing, CardThickness / 2f + 0.002f, 1.25f);
            // Face up, the card's top edge away from the player, fanned a little.
            card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 2) * -0.035f);
            card.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = cardMesh;
                // Each hand card gets a Material object of its own, while the deck cards are all
                // given the same one.
                r.Material = new Material(cardMaterial);
            });
            // A local copy per pass: a for loop has a single i shared by all lambdas that capture
            // it.
            var label = HandRanks[i];
            cards.Add(card.AddComponent<HoverHighlight>(h => h.Label = label));
            // The hit box is a child: the pointer finds the highlight on its parent.
            var hitbox = new SceneObject("Hitbox", card);
            // Deeper than the card's 0.012, so the box stands out about 0.02 beyond each face.
            hitbox.AddComponent<BoxCollider>(c => c.Size = new Vector3(CardWidth, CardHeight, 0.05f));
        }

        var deck = scene.CreateObject("Deck");
        deck.Transform.Position = new Vector3(-1.1f, 0f, -1.3f);
        var backMaterial = new Material { Name = "Card back", Color = Color.FromHex("#8E2B3A") };
        backMaterial.EnableKeyword("RIM");
        backMaterial.SetColor("_RimColor", new Color(1f, 0.8f, 0.5f, 0.25f));
        for (var i = 0; i < 6; i++)
        {
            var card = new SceneObject($"DeckCard{i + 1}", deck);
            // Stacks the cards face to face: centres at 0.006, 0.018 and so on, one thickness
            // apart, with a slight drift in x and z so the edges show.
            card.Transform.LocalPosition = new Vector3(i * 0.004f, CardThickness * (i + 0.5f), i * -0.003f);
            // The right-hand factor applies first: the card twists 0.12 radians, about 7 degrees,
            // in its own plane, then the quarter turn about x lays it flat. Swapped, the twist
            // would tilt the flat card out of the table plane.
            card.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.12f);
            card.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = cardMesh;
                r.Material = backMaterial;
            });
        }
        // Only the hand cards are returned; the deck cards have neither highlight nor hit box.
        return cards;
    }

    private static void BuildChips(Scene scene)
    {
        var chips = scene.CreateObject("Chips");
        chips.Transform.Position = new Vector3(1.05f, 0f, -1.25f);
        var chipMesh = MeshPrimitives.Cube(0.34f, 0.06f, 0.34f);
        Color[] colors = [Color.FromHex("#D8C27A"), Color.FromHex("#3C6FB5"), Color.FromHex("#D8C27A"), Color.FromHex("#B8402E")];
        for (var i = 0; i < colors.Length; i++)
        {
            var chip = new SceneObject($"Chip{i + 1}", chips);
            // Chips are 0.06 high, so the first centre at 0.03 rests on the table and a step of
            // 0.062 leaves 0.002 between neighbours.
            chip.Transform.LocalPosition = new Vector3(0.01f * i, 0.03f + i * 0.062f, 0f);
            chip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.35f);
            var material = new Material { Color = colors[i] };
            material.SetFloat("_Glossiness", 0.8f);
            material.SetFloat("_Specular", 0.5f);
            chip.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = chipMesh;
                r.Material = material;
            });
        }
        var coin = new SceneObject("Coin", chips);
        coin.Transform.LocalPosition = new Vector3(0.55f, 0.14f, 0.45f);
        coin.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Sphere(0.14f);
            r.Material = new Material { Color = Color.FromHex("#F2C14E") };
            r.Material.SetFloat("_Glossiness", 0.9f);
            r.Material.SetFloat("_Specular", 0.8f);
        });
        // The ray can hit the coin, but neither it nor its parent is given a highlight here, so it
        // counts as hovering no card.
        coin.AddComponent<SphereCollider>(c => c.Radius = 0.14f);

        // The bank's pile: one mesh drawn once per slot through the instanced path, bound once per frame.
        var bank = scene.CreateObject("BankChips");
        bank.Transform.Position = new Vector3(0.2f, 0f, -1.45f);
        // The slots are bare transforms without renderers; the component on the bank object draws
        // the chip mesh at them.
        var slots = new Transform[7];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = new SceneObject($"BankSlot{i + 1}", bank);
            // The same vertical step as the loose chips, with every second slot shifted 0.012 in x
            // so the pile looks stacked by hand.
            slot.Transform.LocalPosition = new Vector3(0.012f * (i % 2), 0.03f + i * 0.062f, 0f);
            slots[i] = slot.Transform;
        }
        var bankMaterial = new Material { Color = Color.FromHex("#3C6FB5") };
        bankMaterial.SetFloat("_Glossiness", 0.8f);
        bankMaterial.SetFloat("_Specular", 0.5f);
        bank.AddComponent<GPUInstancingActivator1>(g =>
        {
            g.mesh = chipMesh;
            g.material = bankMaterial;
            g.transforms = slots;
        });
    }

    private static void BuildCanvas(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(405, 720));

        var header = new SceneObject("Header", canvasObject);
        header.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = Vector2.One;
            r.Pivot = new Vector2(0.5f, 1f);
            // With the anchors spanning the top edge, a width delta of 0 means full canvas width,
            // and 86 is the height hanging down from the top.
            r.SizeDelta = new Vector2(0f, 86f);
        });
        header.AddComponent<UIImage>(i => i.Color = new Color(0.04f, 0.06f, 0.1f, 0.72f));

        var title = new SceneObject("Title", header);
        title.AddComponent<RectTransform>(r => r.Stretch(16f, 36f, 16f, 10f));
        title.AddComponent<UILabel>(l =>
        {
            l.Text = "ZibbetGame";
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 30f;
            l.Alignment = TextAnchor.MiddleLeft;
            l.Color = Color.FromHex("#F5E6B8");
        });
        var subtitle = new SceneObject("Subtitle", header);
        subtitle.AddComponent<RectTransform>(r => r.Stretch(16f, 8f, 16f, 52f));
        subtitle.AddComponent<UILabel>(l =>
        {
            l.Text = "Table preview · Превью стола · Aperçu";
            l.FontSize = 15f;
            l.Alignment = TextAnchor.MiddleLeft;
            l.Color = Color.FromHex("#A9B3C9");
        });

        var status = new SceneObject("Hover Status", canvasObject);
        status.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 84f);
            // The delta is relative to the anchored width: 405 - 32 = 373 units at the reference
            // width, a margin of 16 on each side.
            r.SizeDelta = new Vector2(-32f, 30f);
        });
        status.AddComponent<UILabel>(l =>
        {
            // The pointer writes this same text back when the hover ends, so change both together.
            l.Text = "Hover a card";
            l.FontSize = 18f;
            l.Color = Color.FromHex("#F2F4F8");
            l.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        });

        // The pointer subscribes to this button by its object name; under another name, clicks
        // would deal nothing.
        SessionUi.PrimaryButton(canvasObject, "Deal Button", "Deal", 24f, new Vector2(180f, 46f));
    }
}
