using System.Numerics;
using Client.Accounts.Settings;
using Client.BlockStack.Interaction;
using Client.BlockStack.Animations;
using Client.BlockStack.Refresh;
using Client.CardTable.Slots;
using Client.GamePanels.Coins;
using Client.Presentation.Layout;
using Client.Presentation.Pointer3D;
using Client.Presentation.Text;
using Client.Sound.Blocks;
using Runtime.Animation;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Text;
using Color = Runtime.Rendering.Color;
using Client.Session.Shared;

namespace Client.BlockStack.Blocks;

/// <summary>
/// The block object, built in code: a trimmed slab whose front carries the height, the user name with its team
/// mark, and the score and limit columns with their labels; the loading marker, the hit area, the push transform
/// the block's motions move, the model's animator with its loss figure and save object, tooltip anchors, and the
/// owned-zibbet and attacked-card rows.
/// </summary>
public sealed class BlockTemplate : Template
{
    public const float Width = 3.4f;
    public const float Height = 0.8f;
    public const float Depth = 1.3f;
    public const float ColumnHeight = 0.56f;
    private const float Front = Depth / 2f;
    private const float PixelsPerUnit = 250f;
    private static readonly Mesh BodyMesh = MeshPrimitives.Cube(Width, Height, Depth);
    private static readonly Mesh TrimMesh = MeshPrimitives.Cube(Width + 0.06f, 0.07f, Depth + 0.06f);
    private static readonly Mesh FaceMesh = MeshPrimitives.Cube(Width - 0.2f, Height - 0.22f, 0.02f);
    private static readonly Mesh MarkMesh = MeshPrimitives.Cube(0.12f, 0.12f, 0.04f);
    private static readonly Mesh LoadingMesh = MeshPrimitives.Cube(0.1f, 0.1f, 0.1f);
    private static readonly Vector2 WatchSize = new(0.56f, 0.16f);
    private static readonly Mesh WatchMesh = MeshPrimitives.Cube(WatchSize.X, WatchSize.Y, 0.02f);
    private static readonly Mesh GlowMesh = MeshPrimitives.Quad(0.42f, ColumnHeight + 0.16f);

    private static readonly Vector3 RowAtRest = new(-0.05f, -0.14f, Front + 0.06f);

    /// <summary>The receipt hangs in front of the block (and of the stack's lower fade plane), below it, at this scale of its paper.</summary>
    public static readonly Vector3 ReceiptPosition = new(0f, -1.6f, Front + 1.5f);
    public const float ReceiptScale = 0.95f;

    /// <summary>Where the limit's coins burst out when an attack raises it: over the limit column's top.</summary>
    private static readonly Vector3 LimitBurstPosition = new(1.32f, ColumnHeight * 0.75f, Front + 0.12f);

    private static readonly LossFigureTemplate LossFigure = new() { LoseVariants = LossFigureTemplate.LoseCues };
    private static readonly SaveObjectTemplate SaveObject = new();

    public BlockTemplate() : base("Block")
    {
    }

    /// <summary>A handful of small coins that spring up from the limit column and fall away as they fade.</summary>
    private static ParticleGroupActivator LimitBurst(SceneObject parent)
    {
        var system = CoinParticles.System(parent, "Limit Burst", size: 0.09f, maxParticles: 24);
        system.Transform.LocalPosition = LimitBurstPosition;
        system.Burst = 16;
        system.Duration = 0.1f;
        system.StartSpeed = 1.4f;
        system.StartLifetime = 0.9f;
        system.ShapeExtents = new Vector3(0.08f, 0.04f, 0f);
        system.Gravity = new Vector3(0f, -2.5f, 0f);
        system.FadeOverLifetime = true;
        // Like every other effect of the table, the burst follows the effects setting.
        system.SceneObject.AddComponent<VFXDisable>(v => v.Targets = [system]);
        return parent.AddComponent<ParticleGroupActivator>(g => g._particleSystems = [system]);
    }

    protected override void Build(SceneObject root)
    {
        // The model: "_meshTransform" is what the model's clips move, "Sway" what the idle sway moves, "Push" what the
        // stack's motions move; each leaves the others' transforms alone.
        var model = new SceneObject("_meshTransform", root);
        var sway = new SceneObject("Sway", model);
        var push = new SceneObject("Push", sway);
        var body = Part(push, "Body", BodyMesh, Vector3.Zero, BlockMaterial("#2B3A55", 0.35f, 0.25f));
        MeshRenderer[] parts =
        [
            Part(push, "TopTrim", TrimMesh, new Vector3(0f, Height / 2f, 0f), BlockMaterial("#8FA3C7", 0.6f, 0.5f)),
            Part(push, "BottomTrim", TrimMesh, new Vector3(0f, -Height / 2f, 0f), BlockMaterial("#1B2438", 0.4f, 0.2f)),
            Part(push, "Face", FaceMesh, new Vector3(0f, 0f, Front), BlockMaterial("#1E2A40", 0.2f, 0.1f)),
        ];

        var heightColumn = Column(push, "HeightColumn", new Vector3(-1.55f, 0f, Front + 0.01f), 0.05f, "#7D8FB3", out _);
        heightColumn.MeshRenderer!.SetBlendShapeWeight(0, 100f);
        var scoreColumn = Column(push, "ScoreColumn", new Vector3(0.72f, 0f, Front + 0.02f), 0.2f, "#6FE08E", out var scoreShape);
        var limitColumn = Column(push, "LimitColumn", new Vector3(1.32f, 0f, Front + 0.02f), 0.2f, "#F0645A", out _);
        limitColumn._changeColor = true;
        limitColumn.StartColor = Color.FromHex("#F0645A");
        limitColumn.EndColor = Color.FromHex("#FF9A4D");

        var glow = new SceneObject("Glow", scoreColumn.SceneObject);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, -0.015f);
        var glowRenderer = glow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = GlowMesh;
            r.Material = new Material { Name = "Glow", Color = new Color(1f, 0.6f, 0.2f, 0f), Transparent = true };
            r.Material.EnableKeyword("UNLIT");
            r.Material.SetFloat(BlockLook.ContrastStr, 1f);
        });
        var overheat = scoreColumn.SceneObject.AddComponent<ColumnOverheatTest>(o =>
        {
            o._mesh = scoreShape;
            o._meshRenderer = scoreShape.GetComponent<MeshRenderer>();
            o._glow = glowRenderer;
        });
        scoreColumn._columnOverheatTest = overheat;

        var texts = new SceneObject("Texts", push);
        var typer = texts.AddComponent<TextTyper>();
        var height = Text(texts, "HeightText", new Vector3(-1.05f, 0.06f, Front + 0.03f), new Vector2(200, 90), 78, "#F4F7FF", HorizontalAlignment.Center);
        var heightDesc = Text(texts, "HeightDescText", new Vector3(-1.05f, -0.2f, Front + 0.03f), new Vector2(200, 40), 26, "#8FA3C7", HorizontalAlignment.Center, "HEIGHT");
        var username = Text(texts, "UsernameText", new Vector3(-0.05f, 0.12f, Front + 0.03f), new Vector2(420, 56), 40, "#FFFFFF", HorizontalAlignment.Center);
        var score = Text(texts, "ScoreText", new Vector3(0.72f, -0.14f, Front + 0.05f), new Vector2(150, 40), 30, "#EFFFF3", HorizontalAlignment.Center);
        var scoreDesc = Text(texts, "ScoreDescText", new Vector3(0.72f, -0.25f, Front + 0.05f), new Vector2(150, 30), 20, "#A8E8BA", HorizontalAlignment.Center, "SCORE");
        var limit = Text(texts, "LimitText", new Vector3(1.32f, -0.14f, Front + 0.05f), new Vector2(150, 40), 30, "#FFF1EF", HorizontalAlignment.Center);
        var limitDesc = Text(texts, "LimitDescText", new Vector3(1.32f, -0.25f, Front + 0.05f), new Vector2(150, 30), 20, "#F5B3AC", HorizontalAlignment.Center, "LIMIT");
        foreach (var label in new[] { height, username, score, limit }) typer.AddText(label);

        var teamMark = Part(push, "TeamMark", MarkMesh, new Vector3(-0.62f, 0.12f, Front + 0.03f), BlockMaterial("#F2C14E", 0.8f, 0.7f, smoothEdges: true));
        teamMark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        teamMark.SceneObject.SetActive(false);

        var loading = new SceneObject("Loading", push);
        loading.Transform.LocalPosition = new Vector3(-0.05f, -0.16f, Front + 0.08f);
        var spinner = Part(loading, "Spinner", LoadingMesh, new Vector3(-0.3f, 0f, 0f), BlockMaterial("#F2C14E", 0.8f, 0.7f, smoothEdges: true));
        spinner.SceneObject.AddComponent<LoadingSpinner>();
        Text(loading, "LoadingText", new Vector3(0.12f, 0f, 0f), new Vector2(300, 40), 26, "#C9D3E8", HorizontalAlignment.Center, "loading…");

        var hit = new SceneObject("HitArea", root);
        // A thin plate in the block's front face, as tall as a panel so a press between two blocks still scrolls. On
        // the face a ray meets it where the pointer visibly is (deeper in, the eye's slant carries the ray into a
        // neighbour's plate); the row's zibbets stand in front of it and the table's cards and shop in front of the
        // stack, so their own hit areas are met first. It stays on the root: the lean moves the face, not the plate.
        hit.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0f, Front);
            c.Size = new Vector3(Width, Stage.BlockStackStage.PanelSpacing, 0.02f);
        });
        var hitArea = hit.AddComponent<Interactable3D>();
        var tooltipTop = new SceneObject("TooltipAnchorTop", push);
        tooltipTop.Transform.LocalPosition = new Vector3(0f, Height / 2f + 0.2f, Front);
        new SceneObject("TooltipAnchorLeft", push).Transform.LocalPosition = new Vector3(-Width / 2f - 0.2f, 0f, Front);
        var tooltipBottom = new SceneObject("TooltipAnchorBottom", push);
        tooltipBottom.Transform.LocalPosition = new Vector3(0f, -Height / 2f - 0.2f, Front);

        // The holder is what the start and finish presentation slides and squeezes; the row inside keeps its scale.
        var zibbetHolder = new SceneObject("ZibbetRowHolder", push);
        zibbetHolder.Transform.LocalPosition = RowAtRest;
        var zibbetRow = new SceneObject("ZibbetRow", zibbetHolder);
        zibbetRow.Transform.LocalScale = new Vector3(0.22f);
        // Side by side under the name, between the height and the score column (in the row's scaled units).
        var zibbetLayout = zibbetRow.AddComponent<HorizontalLayout3D>(h =>
        {
            h.offsetX = 2.9f;
            h.spacing = 0.8f;
            h.moveDuration = 0.3f;
        });
        var zibbetSlots = zibbetRow.AddComponent<CardsSlotsController>(c =>
        {
            c._allowDrag = false;
            c._layout = zibbetLayout;
            c._slotPosFollowSpeed = 6f;
            c._slotRotFollowSpeed = 240f;
            c._cardAdditionalRotation = 0f;
            c._tooltipsFaceCamera = true;
            // A zibbet's tooltip stands in front of the row and the pressed block, which would cut its header.
            c._tooltipsOffset = new Vector3(0f, 0f, 0.5f);
        });
        var attackRow = new SceneObject("AttackedCardsRow", push);
        attackRow.Transform.LocalPosition = new Vector3(0f, Height / 2f + 0.05f, Front - 0.2f);
        attackRow.Transform.LocalScale = new Vector3(0.22f);
        var attackSlots = attackRow.AddComponent<CardsSlotsController>(c =>
        {
            c._allowDrag = false;
            c._tooltipsFaceCamera = true;
        });

        var block = root.AddComponent<PlayingBlock>(b =>
        {
            b._teamMark = teamMark.SceneObject;
            b._cardsSlotsController = zibbetSlots;
            b._attackedCardsHolder = attackSlots;
            b._textTyper = typer;
            b._requiredScoreTMP = limit;
            b._currentScoreTMP = score;
            b._blockCountTMP = height;
            b._usernameTMP = username;
            b._usernamePosDefault = new Vector3(-0.05f, 0.12f, Front + 0.03f);
            b._usernamePosCompressed = new Vector3(0.05f, 0.12f, Front + 0.03f);
            b._usernameSizeDefault = new Vector2(420, 56);
            b._usernameSizeCompressed = new Vector2(360, 56);
            b._timeColor = Color.FromHex("#FFFFFF");
        });
        var visuals = root.AddComponent<PlayingBlockVisuals>(v =>
        {
            v._blockSkinnedMeshRenderer = body;
            v._blockParts = [.. parts];
            v._heightColumn = heightColumn;
            v._scoreColumn = scoreColumn;
            v._limitColumn = limitColumn;
            v._teamMark = teamMark;
            v._playingBlock = null;
            v._loadingObject = loading;
            v._textOffset = new Vector3(0f, ColumnHeight * 0.75f, 0f);
            v._scoreOffset = new Vector3(0f, ColumnHeight * 0.75f, 0f);
            v._heightText = height;
            v._heightDescText = heightDesc;
            v._scoreText = score;
            v._scoreDescText = scoreDesc;
            v._scoreLimitText = limit;
            v._scoreLimitDescText = limitDesc;
        });
        visuals._playingBlock = block;
        visuals._particleGroup = LimitBurst(push);
        block._playingBlockVisuals = visuals;
        var receiptHolder = new SceneObject("Receipt Holder", root);
        receiptHolder.Transform.LocalPosition = ReceiptPosition;
        receiptHolder.Transform.LocalScale = new Vector3(ReceiptScale);
        var receipt = Receipt.ReceiptTemplate.Build(receiptHolder, null);
        root.AddComponent<AnimationOfBlock>(a =>
        {
            a._playingBlock = block;
            a._finalTextUI = receipt;
            a._textTyper = typer;
            a._zibbetsLayout3D = zibbetLayout;
            a._zibbetsHolder = zibbetHolder.Transform;
            a._zibbetsSlots = zibbetSlots;
            a._defaultZibbetsPosition = RowAtRest;
            // Before the start and after the end the row sits squeezed inside the block's face.
            a._preStartZibbetsPosition = RowAtRest - new Vector3(0f, 0f, 0.25f);
            a._endZibbetsPosition = RowAtRest - new Vector3(0.6f, 0f, 0.25f);
            a._compressZibbetsScale = new Vector3(0.3f, 0.3f, 1f);
        });
        root.AddComponent<BlockAnimationSFX>();
        var animator = root.AddComponent<Animator>();
        var target = BlockModelAnimations.Wire(animator, BlockModelAnimations.Block);
        var animations = root.AddComponent<BlockAnimationController>(c =>
        {
            c._playingBlock = block;
            c._animator = animator;
            c._stateCallbackTarget = target;
            c._model = model.Transform;
            c._animationLoseMBP = LossFigure;
            c._animationSaveBp = SaveObject;
        });
        sway.AddComponent<BlockIdleAnimation>(i => i.controller = animations);
        var watch = WatchButton(push);
        root.AddComponent<PlayingBlockInteractable>(i =>
        {
            i._interactableHandler = hitArea.SceneObject.AddComponent<InteractableHandler>(h => h._pointerTarget = hitArea);
            i._playingBlockButtons = watch;
            i._playingBlock = block;
            i._pushTransform = push.Transform;
            i._tooltip = tooltipTop.Transform;
            i._tooltipReverse = tooltipBottom.Transform;
            // Turned by a few degrees so the lean reads at the stack's size; the face swings towards the viewer.
            i._pushPositionZ = new Vector2(0f, 0.6f);
            i._hoverRotationY = new Vector2(0f, -14f);
            i._pushRotationY = new Vector2(0f, -20f);
        });
        // The block's first initialisation may come before the interactable starts.
        watch.Init(block);
        root.AddComponent<BlockGameDataUpdater>(u => u._playingBlock = block);
    }

    /// <summary>
    /// The watch button in the face's upper right corner, above the limit column: a pill reading "WATCH", in front
    /// of the hit plate so its press is not the block's.
    /// </summary>
    private static PlayingBlockButtons WatchButton(SceneObject push)
    {
        var obj = new SceneObject("WatchButton", push);
        obj.Transform.LocalPosition = new Vector3(Width / 2f - 0.4f, Height / 2f - 0.13f, Front + 0.07f);
        Part(obj, "Pill", WatchMesh, Vector3.Zero, BlockMaterial("#4A6AA8", 0.5f, 0.4f));
        Text(obj, "Caption", new Vector3(0f, 0f, 0.02f), new Vector2(150, 40), 28, "#F4F7FF", HorizontalAlignment.Center, "WATCH");
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(WatchSize.X, WatchSize.Y, 0.04f));
        obj.AddComponent<Interactable3D>();
        var button = obj.AddComponent<Presentation.Widgets.Button3D>();
        var buttons = obj.AddComponent<PlayingBlockButtons>(b => b._spectatorMode = button);
        obj.SetActive(false);
        return buttons;
    }

    private static Material BlockMaterial(string color, float gloss, float specular, bool smoothEdges = false)
    {
        // The slabs are seen square on, their edges straight across the screen and behind the cards: only what is thin or
        // turns needs smoothing.
        var m = new Material(Shader.Find("Block")) { Name = "Block", Color = Color.FromHex(color), Multisampled = smoothEdges };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", specular);
        m.SetFloat(BlockLook.LightIntensityStr, 1f);
        m.SetColor(BlockLook.LightColorStr, Color.White);
        m.SetFloat(BlockLook.BlockShadowPositionStr, 0f);
        m.SetFloat(BlockLook.BlockMaskedStr, 0f);
        m.SetColor(BlockLook.ColorStr, Color.Clear);
        return m;
    }

    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }

    /// <summary>A column standing on the face's lower edge: flat at weight 0, <see cref="ColumnHeight"/> tall at 100.</summary>
    private static ColumnVisual Column(SceneObject parent, string name, Vector3 position, float width, string color, out BlendShapeMesh shape)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>(r => r.Material = BlockMaterial(color, 0.7f, 0.6f, smoothEdges: true));
        renderer.Material!.SetColor(BlockLook.ColorStr, Color.FromHex(color).WithAlpha(1f));
        shape = obj.AddComponent<BlendShapeMesh>();
        shape.SetPoses(ColumnPose(width, 0.012f), ColumnPose(width, ColumnHeight));
        var s = shape;
        return obj.AddComponent<ColumnVisual>(c => c._meshRenderer = s);
    }

    private static Mesh ColumnPose(float width, float height)
    {
        var mesh = MeshPrimitives.Cube(width, height, 0.06f);
        var bottom = -ColumnHeight / 2f;
        for (var i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] += new Vector3(0f, bottom + height / 2f, 0f);
        mesh.MarkChanged();
        return mesh;
    }

    private static RichTextLabel Text(SceneObject parent, string name, Vector3 position, Vector2 box, float fontSize, string color,
        HorizontalAlignment alignment, string text = "")
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return ScreenTexts.Follow(obj.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = box;
            l.PixelsPerUnit = PixelsPerUnit;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = fontSize;
            l.Color = Color.FromHex(color);
            l.HorizontalAlignment = alignment;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.Sprites = BlockSprites.Atlas;
            l.Settings = l.Settings with { WordWrap = false };
            l.Text = text;
        }));
    }
}
