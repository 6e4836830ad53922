using System.Numerics;
using Color = Runtime.Rendering.Color;
using HorizontalAlignment = Runtime.RichText.HorizontalAlignment;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The tooltip view as the table shows it: a dark panel facing the view's +z with the four layouts, labels drawn
/// in world space and a small tip under the panel. Units are world units; text boxes are 200 layout pixels to a unit.
/// </summary>
public static class TooltipViewTemplate
{
    public const float PanelWidth = 2.4f;
    public const float PanelHeight = 1.5f;
    public const float PlayingCardPanelHeight = 0.85f;
    private const float PixelsPerUnit = 200f;
    private const float TipSize = 0.16f;
    // Half the diagonal of the tip's diamond: how far its point reaches out of the panel's edge.
    private static readonly float TipReach = TipSize * MathF.Sqrt(2f) / 2f;
    private static readonly Color PanelColor = Color.FromHex("#1B2233");

    public static Template Create(TooltipReplacementMap map, IReadOnlyList<ZibbetVariantTexture> looks) => new("Tooltip", root =>
    {
        var view = root.AddComponent<TooltipVisuals>(v =>
        {
            v.ReplacementMap = map;
            v.ZibbetLooks = looks;
        });
        view._zibbet = BuildZibbet(root, view);
        view._playingCard = BuildPlayingCard(root, view);
        view._combination = BuildCombination(root, view);
        view._block = BuildBlock(root, view);
        view._backgroundFormatImage = parent => Quad("Highlight", parent.SceneObject, Vector3.Zero, Vector2.One, Color.White);
    });

    private static TooltipLayout BuildZibbet(SceneObject root, TooltipVisuals view)
    {
        var layout = Frame(root, "Zibbet", out var panel);
        view._variantBackground = Quad("Variant panel", panel, new Vector3(0, PanelHeight - 0.16f, 0.001f), new Vector2(PanelWidth, 0.32f), Color.Gray);
        view._zibbetName = Label(panel, "Name", new Vector3(0, PanelHeight - 0.16f, 0.01f), new Vector2(460, 56), 34, Color.White, HorizontalAlignment.Center);
        view._zibbetVariantOutline = Label(panel, "Variant outline", new Vector3(0.003f, PanelHeight - 0.42f, 0.009f), new Vector2(460, 40), 24, Color.Black, HorizontalAlignment.Center);
        view._zibbetVariant = Label(panel, "Variant", new Vector3(0, PanelHeight - 0.42f, 0.01f), new Vector2(460, 40), 24, Color.FromHex("#C9D3E8"), HorizontalAlignment.Center);
        var description = new SceneObject("Description group", panel);
        view._backgroundParent = new SceneObject("Highlights", description).Transform;
        view._zibbetDescription = Label(description, "Description", new Vector3(0, 0.55f, 0.01f), new Vector2(440, 150), 28, Color.White, HorizontalAlignment.Center);
        view._zibbetRarity = Label(panel, "Rarity", new Vector3(0, 0.12f, 0.01f), new Vector2(460, 36), 22, Color.FromHex("#FEB743"), HorizontalAlignment.Center);
        var marker = Quad("Consumable", panel, new Vector3(PanelWidth / 2 - 0.14f, PanelHeight - 0.16f, 0.012f), new Vector2(0.16f, 0.16f), Color.FromHex("#FEB743"));
        view._consumableMarker = marker.SceneObject;
        view._variantImage = Quad("Variant image", panel, new Vector3(-PanelWidth / 2 + 0.2f, PanelHeight - 0.16f, 0.012f), new Vector2(0.24f, 0.24f), Color.White);
        layout.AnimatingFields = [view._zibbetName.Transform, view._zibbetVariant.Transform, description.Transform, view._zibbetRarity.Transform];
        return layout;
    }

    // A card's tooltip holds three short lines: a low panel with large type, which stays clear of the combination
    // display above the hand even over a lifted card.
    private static TooltipLayout BuildPlayingCard(SceneObject root, TooltipVisuals view)
    {
        var layout = Frame(root, "PlayingCard", out var panel, PlayingCardPanelHeight);
        view._cardName = Label(panel, "Name", new Vector3(0, PlayingCardPanelHeight - 0.19f, 0.01f), new Vector2(460, 56), 40, Color.White, HorizontalAlignment.Center);
        view._cardValue = Label(panel, "Value", new Vector3(0, 0.38f, 0.01f), new Vector2(460, 50), 36, Color.FromHex("#2FB2E3"), HorizontalAlignment.Center);
        view._cardEffect = Label(panel, "Effect", new Vector3(0, 0.13f, 0.01f), new Vector2(460, 36), 26, Color.FromHex("#FEB743"), HorizontalAlignment.Center);
        layout.AnimatingFields = [view._cardName.Transform, view._cardValue.Transform, view._cardEffect.Transform];
        return layout;
    }

    private static TooltipLayout BuildCombination(SceneObject root, TooltipVisuals view)
    {
        var layout = Frame(root, "CombinationInfo", out var panel);
        view._combinationImage = Quad("Image", panel, new Vector3(0, PanelHeight - 0.45f, 0.01f), new Vector2(0.6f, 0.6f), Color.White);
        view._combinationDescription = Label(panel, "Description", new Vector3(0, 0.4f, 0.01f), new Vector2(460, 120), 26, Color.White, HorizontalAlignment.Center);
        return layout;
    }

    private static TooltipLayout BuildBlock(SceneObject root, TooltipVisuals view)
    {
        var layout = Frame(root, "Block", out var panel);
        view._blockName = Label(panel, "Name", new Vector3(0, PanelHeight - 0.25f, 0.01f), new Vector2(460, 60), 34, Color.White, HorizontalAlignment.Center);
        view._blockDescription = Label(panel, "Description", new Vector3(0, 0.6f, 0.01f), new Vector2(460, 120), 26, Color.White, HorizontalAlignment.Center);
        return layout;
    }

    // Root → anchors → canvas (panel) with the group inside, and the tip under its own pair of anchors. The view's
    // origin is the tip's point: the panel opens above it, or below it when reversed. The reversed tip hangs under
    // an anchor turned half round about z, so its diamond lies on the panel's upper edge and its local x runs the
    // other way (the tip's x is negated for a reversed tooltip, so it still points at the anchor).
    private static TooltipLayout Frame(SceneObject root, string name, out SceneObject panel, float height = PanelHeight)
    {
        var layoutRoot = new SceneObject(name, root);
        var normal = new SceneObject("Normal anchor", layoutRoot);
        normal.Transform.LocalPosition = new Vector3(0, TipReach, 0);
        var reverse = new SceneObject("Reverse anchor", layoutRoot);
        reverse.Transform.LocalPosition = new Vector3(0, -TipReach - height, 0);
        var canvas = new SceneObject("Canvas", normal);
        var group = new SceneObject("Group", canvas);
        panel = group;
        var panelQuad = Quad("Panel", group, new Vector3(0, height / 2, 0), new Vector2(PanelWidth, height), PanelColor);
        var tipNormal = new SceneObject("Tip anchor", layoutRoot);
        var tipReverse = new SceneObject("Tip reverse anchor", layoutRoot);
        tipReverse.Transform.LocalEulerAngles = new Vector3(0, 0, 180f);
        var tip = new SceneObject("Tip", tipNormal);
        var uvula = Quad("Uvula", tip, new Vector3(0, TipReach, 0), new Vector2(TipSize, TipSize), PanelColor);
        uvula.Transform.LocalEulerAngles = new Vector3(0, 0, 45f);
        layoutRoot.SetActive(false);
        return new TooltipLayout
        {
            Root = layoutRoot,
            CanvasTransform = canvas.Transform,
            CanvasNormalAnchor = normal.Transform,
            CanvasReverseAnchor = reverse.Transform,
            TooltipTransform = tip.Transform,
            TooltipNormalAnchor = tipNormal.Transform,
            TooltipReverseAnchor = tipReverse.Transform,
            Group = group.Transform,
            GroupHeight = 0f,
            Panel = panelQuad.Transform,
            Uvula = uvula.Transform,
            UvulaLimits = new Vector2(-PanelWidth / 2 + 0.2f, PanelWidth / 2 - 0.2f),
        };
    }

    internal static MeshRenderer Quad(string name, SceneObject parent, Vector3 position, Vector2 size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = SharedQuad;
            var material = new Material { Name = name, Color = color };
            material.EnableKeyword("UNLIT");
            r.Material = material;
        });
    }

    internal static RichTextLabel Label(SceneObject parent, string name, Vector3 position, Vector2 box, float fontSize, Color color, HorizontalAlignment alignment)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = box;
            l.PixelsPerUnit = PixelsPerUnit;
            l.Settings = new RichTextSettings
            {
                FontSize = fontSize,
                Color = color,
                HorizontalAlignment = alignment,
                VerticalAlignment = VerticalAlignment.Middle,
            };
        });
    }

    private static Mesh? _sharedQuad;

    private static Mesh SharedQuad => _sharedQuad ??= MeshPrimitives.Quad();
}
