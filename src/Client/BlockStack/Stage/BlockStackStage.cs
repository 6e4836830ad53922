using System.Numerics;
using Client.BlockStack.Blocks;
using Client.BlockStack.Controls;
using Client.BlockStack.Replay;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.BlockStack.Spectating;
using Client.CardTable.Data;
using Client.Presentation.Tooltips;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Input;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Scenes;
using Runtime.Scrolling;
using Runtime.Text;
using Color = Runtime.Rendering.Color;
using Client.Session.Shared;

namespace Client.BlockStack.Stage;

/// <summary>
/// Puts a view's block stack into a scene: the camera and lights of the stack, the endless panel list with its
/// scroller and pooled blocks, the pictures past both ends, the fade planes, and the scroll-to-player controls.
/// </summary>
public static class BlockStackStage
{
    public const int PanelCount = 11;
    public const float PanelSpacing = 0.95f;
    public const string RootName = "BlockStack";
    private static readonly Mesh FadeMesh = MeshPrimitives.Quad(7f, 1.9f);
    private static readonly Mesh CapMesh = MeshPrimitives.Cube(BlockTemplate.Width * 0.7f, 0.22f, BlockTemplate.Depth * 0.7f);
    private static readonly Mesh BaseMesh = MeshPrimitives.Cube(BlockTemplate.Width + 0.5f, 0.5f, BlockTemplate.Depth + 0.4f);

    /// <summary>Builds the stack under <paramref name="view"/> and returns its parts (not yet given the context).</summary>
    public static BlockStackParts Build(Scene scene, SceneObject view, SceneObject? canvas)
    {
        var camera = SetUpCamera(scene);
        SetUpLights(scene);

        var stack = scene.CreateObject(RootName);
        var inputGate = stack.AddComponent<CanvasGroup>();
        var list = stack.AddComponent<ScrollSnapPanelList>(l =>
        {
            l.PanelCount = PanelCount;
            l.PanelSize = 100f;
            l.PanelSpacing = PanelSpacing;
            l.DragScale = 1.05f;
            // The stack shares the view with the card table: it takes a press or the wheel only where the pointer's
            // nearest 3D hit is a block, never through a card or the shop standing in front of it.
            if (camera != null) l.PointerArea = gui => PointsAtBlock(camera, gui);
        });
        var blocksParent = new SceneObject("Blocks", stack);
        var wheel = new InputAction("BlockStackWheel", InputActionType.Value, InputBinding.Wheel);
        var ends = EndPictures(stack);
        var scroller = view.AddComponent<SlotsScrollController>(s =>
        {
            s._snapPanelList = list;
            s._canvasGroup = inputGate;
            s._blocksParent = blocksParent;
            s._blockPrefab = new BlockTemplate();
            s._topImage = ends.Top;
            s._bottomImage = ends.Bottom;
            s._scrollActionReference = wheel;
            s._topImageOffset = new Vector3(0f, -0.2f, 0f);
            s.placeholderOffset = PanelSpacing;
            s.placeholderMiniOffset = PanelSpacing * 0.15f;
        });
        var controller = view.AddComponent<BlocksController>(b => b._slotsScrollController = scroller);
        var planes = FadePlanesOf(stack);
        var fadePlanes = view.AddComponent<FadePlanes.FadePlanes>(f =>
        {
            f._meshRendererTop = planes.Top;
            f._meshRendererBottom = planes.Bottom;
        });
        if (canvas != null) Controls(canvas, scroller);
        // The replay controller sits beside the view's context, which binds it when it is created.
        var replay = view.AddComponent<ReplayController>();
        var observe = Spectating(scene, canvas);
        return new BlockStackParts(controller, scroller, fadePlanes, replay, observe);
    }

    /// <summary>The scene's spectating component with its loading and no-games labels (the game panels bring the spectator bar).</summary>
    private static ObserveOrchestrator Spectating(Scene scene, SceneObject? canvas)
    {
        var observe = scene.CreateObject("ObserveOrchestrator").AddComponent<ObserveOrchestrator>();
        // Block tooltips come from the scene's pool; the game scene has none of its own yet.
        if (TooltipPool.Instance == null)
            scene.CreateObject("Pools").AddComponent<TooltipPool>(p =>
                p.template = TooltipViewTemplate.Create(TooltipReplacementMap.LoadDefault(), CardsTextureStorage.CreateDefault().ZibbetVariantTextures));
        if (canvas == null) return observe;
        var loading = SessionUi.Label(canvas, "SpectatorLoading", "Loading games…", new Vector2(0.5f, 0.62f), new Vector2(300, 36), 24, "#FFE7A3", bold: true);
        var noGames = SessionUi.Label(canvas, "SpectatorNoGames", "No games to watch", new Vector2(0.5f, 0.62f), new Vector2(300, 36), 24, "#F5B3AC", bold: true);
        loading.SceneObject.SetActive(false);
        noGames.SceneObject.SetActive(false);
        observe._loadingLabel = loading.SceneObject;
        observe._noGamesLabel = noGames.SceneObject;
        return observe;
    }

    /// <summary>Gives the view's context to the parts that need it once the context exists.</summary>
    public static void Bind(BlockStackParts parts, BlockSessionContext context)
    {
        parts.FadePlanes._blockSessionContext = context;
        foreach (var button in SceneObject.FindObjectsOfType<ScrollToPlayerButton>(includeInactive: true)) button._blockSessionContext = context;
        foreach (var hint in SceneObject.FindObjectsOfType<ScrollToPlayerInteractable>(includeInactive: true)) hint._blockSessionContext = context;
        parts.ObserveOrchestrator._sessionContext ??= context;
    }

    /// <summary>Moves the whole stack (its blocks, end pictures and fade planes) to a place in the view.</summary>
    public static void Place(Scene scene, Vector3 position)
    {
        if (scene.RootObjects.FirstOrDefault(o => o.Name == RootName) is { } stack) stack.Transform.Position = position;
    }

    /// <summary>The nearest collider under the GUI point belongs to a block of the stack.</summary>
    internal static bool PointsAtBlock(Camera camera, Vector2 gui) =>
        Physics.Raycast(camera.ScreenPointToRay(Screen.FromGui(gui)), out var hit) && hit.Collider.GetComponentInParent<PlayingBlock>() != null;

    private static Camera? SetUpCamera(Scene scene)
    {
        var camera = scene.RootObjects.Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c != null);
        if (camera == null) return null;
        camera.Transform.Position = new Vector3(1.4f, 1.15f, 8.3f);
        camera.Transform.LookAt(new Vector3(0.1f, 0.1f, 0f));
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 60f;
        camera.BackgroundColor = Color.FromHex("#0B1220");
        return camera;
    }

    private static void SetUpLights(Scene scene)
    {
        var key = scene.CreateObject("Stack Key Light");
        key.Transform.LookAt(new Vector3(-0.45f, -0.75f, -0.55f));
        key.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = Color.FromHex("#FFF1DC");
            l.Intensity = 0.75f;
        });
        var fill = scene.CreateObject("Stack Fill Light");
        fill.Transform.Position = new Vector3(-3.5f, 1.5f, 4.5f);
        fill.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = Color.FromHex("#9CC3FF");
            l.Intensity = 0.5f;
            l.Range = 12f;
        });
        Light.AmbientColor = new Color(0.3f, 0.32f, 0.4f);
    }

    private static (SceneObject Top, SceneObject Bottom) EndPictures(SceneObject stack)
    {
        var top = new SceneObject("TopImage", stack);
        Piece(top, "Summit", CapMesh, new Vector3(0f, 0f, 0f), "#F2C14E");
        Caption(top, "SummitText", new Vector3(0f, 0.3f, BlockTemplate.Depth * 0.35f + 0.02f), "TOP OF THE STACK", "#FFE7A3");
        top.SetActive(false);

        var bottom = new SceneObject("BottomImage", stack);
        bottom.Transform.LocalPosition = new Vector3(0f, -PanelSpacing * 1.5f - 0.25f, 0f);
        Piece(bottom, "Ground", BaseMesh, Vector3.Zero, "#3A4A6A");
        Caption(bottom, "GroundText", new Vector3(0f, 0f, BlockTemplate.Depth / 2f + 0.23f), "GROUND", "#C9D3E8");
        bottom.SetActive(false);
        return (top, bottom);
    }

    private static void Piece(SceneObject parent, string name, Mesh mesh, Vector3 position, string color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(Shader.Find("Block")) { Color = Color.FromHex(color) };
            r.Material.SetFloat(BlockLook.LightIntensityStr, 1f);
            r.Material.SetFloat(BlockLook.BlockShadowPositionStr, -1f);
            r.Material.SetFloat("_Glossiness", 0.6f);
            r.Material.SetFloat("_Specular", 0.4f);
        });
    }

    private static void Caption(SceneObject parent, string name, Vector3 position, string text, string color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        ScreenTexts.Follow(obj.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = new Vector2(600, 60);
            l.PixelsPerUnit = 250f;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 40;
            l.Color = Color.FromHex(color);
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.Text = text;
        }));
    }

    private static (MeshRenderer Top, MeshRenderer Bottom) FadePlanesOf(SceneObject stack)
    {
        var material = new Material(Shader.Find("FadePlane")) { Name = "FadePlane", Transparent = true };
        MeshRenderer Plane(string name, float y, bool flip)
        {
            var obj = new SceneObject(name, stack);
            obj.Transform.LocalPosition = new Vector3(0.4f, y, 1.6f);
            // The quad is opaque where its uv.y is 1: turned over for the top plane so its top edge is the dark one.
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.16f) * (flip ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) : Quaternion.Identity);
            return obj.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = FadeMesh;
                r.Material = material;
            });
        }
        return (Plane("FadePlaneTop", 3.05f, true), Plane("FadePlaneBottom", -2.9f, false));
    }

    private static void Controls(SceneObject canvas, SlotsScrollController scroller)
    {
        var button = SessionUi.Button(canvas, "ScrollToPlayer", "ME", new Vector2(0.9f, 0.5f), new Vector2(52, 40), () => { });
        button.SceneObject.AddComponent<ScrollToPlayerButton>(b => b._button = button);
        var hint = SessionUi.Label(canvas, "ScrollToPlayerHint", "", new Vector2(0.9f, 0.44f), new Vector2(52, 30), 24, "#E8B64C", bold: true);
        // The arrow points the way to the own block; pressing it goes there too.
        hint.RaycastTarget = true;
        hint.SceneObject.AddComponent<ScrollToPlayerInteractable>();
        canvas.AddComponent<ScrollToPlayerVisual>(v =>
        {
            v._slotsScrollController = scroller;
            v._scrollToPlayerText = hint;
        });
        canvas.AddComponent<ScrollToPlayerPresence>(p =>
        {
            p._slotsScrollController = scroller;
            p._controls = [button.SceneObject, hint.SceneObject];
        });
    }
}
