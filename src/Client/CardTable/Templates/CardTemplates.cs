using System.Numerics;
using Client.Accounts.Settings;
using Client.CardTable.Art;
using Client.CardTable.Cards;
using Client.CardTable.Motion;
using Client.CardTable.Visuals;
using Client.Presentation.Pointer3D;
using Client.Presentation.Scores;
using Client.Sound.Cards;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Rendering.Particles;
using Runtime.RichText;
using Runtime.Text;
using S = Client.CardTable.Data.CardsTextureStorage;

namespace Client.CardTable.Templates;

/// <summary>
/// The two card templates the spawner copies, built in code: a root with the pointer, drag, tooltip, visuals and
/// motion components; under it the move, tilt and shake parents, the mesh with its face set (front and back
/// renderers on the card shader), the shadow on the table behind the card and the dissolve, appearance and outline
/// particles. A zibbet card also has its price plate. The face materials are shared by the template and copied per
/// card by the visuals.
/// </summary>
public static class CardTemplates
{
    public const float Width = 0.63f;
    public const float Height = 0.88f;
    public const float Thickness = 0.012f;
    private const float TooltipGap = 0.04f;

    private static Mesh? _front, _back, _shadow, _plate;
    private static Material? _playingFront, _playingBack, _zibbetFront, _zibbetBack, _shadowMaterial, _plateMaterial;

    public static Template PlayingCard() => new("PlayingCard", root =>
    {
        EnsureAssets();
        var parts = Build(root, _playingFront!, _playingBack!);
        parts.Visuals._overrideImageRandomizer = root.AddComponent<CardImageRandomizer>(r => r.Enabled = false);
        root.AddComponent<PlayingCard>(c => Wire(c, parts));
        root.AddComponent<CardFlySound>();
    });

    public static Template ZibbetCard() => new("ZibbetCard", root =>
    {
        EnsureAssets();
        var parts = Build(root, _zibbetFront!, _zibbetBack!);
        var plate = new SceneObject("Price", parts.Mesh);
        plate.Transform.LocalPosition = new Vector3(0f, -Height / 2f + 0.02f, Thickness);
        var plateRenderer = plate.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = _plate;
            r.Material = _plateMaterial;
        });
        var price = new SceneObject("PriceText", plate);
        price.Transform.LocalPosition = new Vector3(0f, 0f, 0.004f);
        var priceLabel = price.AddComponent<RichTextLabel>(l =>
        {
            l.WorldSpace = true;
            l.WorldBoxSize = new Vector2(34f, 14f);
            l.PixelsPerUnit = 100f;
            l.FontName = FontLibrary.BoldName;
            l.FontSize = 10f;
            l.HorizontalAlignment = HorizontalAlignment.Center;
            l.VerticalAlignment = VerticalAlignment.Middle;
            l.Color = CardVisuals.PriceTextOnSlate;
        });
        plate.SetActive(false);
        parts.Visuals._priceBackground = plate;
        parts.Visuals._priceBackgroundRenderer = plateRenderer;
        parts.Visuals._priceTMP = priceLabel;
        parts.Visuals._priceActive = CardArt.Shared.PriceActive;
        parts.Visuals._priceInactive = CardArt.Shared.PriceInactive;
        parts.Visuals._faceSwitcher = parts.Faces;
        parts.Visuals._faceSwitcherPlayingCard = null;
        root.AddComponent<ZibbetCard>(c => Wire(c, parts));
        root.AddComponent<ZibbetFlySound>();
    });

    private static void Wire(CardBase card, Parts parts)
    {
        card._interactable = parts.Interactable;
        card._draggable3DObject = parts.Draggable;
        card._cardVisuals = parts.Visuals;
        card._poolInfoStorage = parts.Bridge;
        card._cardAnimationVisuals = parts.Motion;
        parts.Faces._cardBase = card;
    }

    private sealed record Parts(Interactable3D Interactable, Draggable3DObject Draggable, CardVisuals Visuals, PoolInfoStorage Bridge,
        CardAnimationVisuals Motion, FaceSwitcher Faces, SceneObject Mesh);

    private static Parts Build(SceneObject root, Material front, Material back)
    {
        root.AddComponent<BoxCollider>(c => c.Size = new Vector3(Width, Height, 0.05f));
        var interactable = root.AddComponent<Interactable3D>();
        var draggable = root.AddComponent<Draggable3DObject>(d =>
        {
            d.dragSpeed = 0.05f;
            d.dragHeight = 0.4f;
        });
        var bridge = root.AddComponent<PoolInfoStorage>();

        var move = new SceneObject("MoveParent", root);
        var tilt = new SceneObject("TiltParent", move);
        var shake = new SceneObject("ShakeParent", tilt);
        var mesh = new SceneObject("Mesh", shake);
        var faces = new SceneObject("Faces", mesh);
        // The tooltip's tip points at the card's upper edge, or its lower one when the tooltip opens downwards; on
        // the mesh, so the tip stays on a card that is lifted, grown or tilted.
        var tooltipTop = new SceneObject("TooltipAnchor", mesh);
        tooltipTop.Transform.LocalPosition = new Vector3(0f, Height / 2f + TooltipGap, 0f);
        var tooltipBottom = new SceneObject("TooltipAnchorReverse", mesh);
        tooltipBottom.Transform.LocalPosition = new Vector3(0f, -Height / 2f - TooltipGap, 0f);
        bridge._tooltip = tooltipTop.Transform;
        bridge._tooltipReverse = tooltipBottom.Transform;
        var frontSide = new SceneObject("Front", faces);
        var frontRenderer = frontSide.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = _front;
            r.Material = front;
        });
        var backSide = new SceneObject("Back", faces);
        var backRenderer = backSide.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = _back;
            r.Material = back;
        });
        backSide.SetActive(false);
        var switcher = faces.AddComponent<FaceSwitcher>(f =>
        {
            f.meshRenderer = frontRenderer;
            f.backMeshRenderer = backRenderer;
            f.frontSide = frontSide;
            f.backSide = backSide;
        });

        var shadow = new SceneObject("Shadow", root);
        shadow.Transform.LocalPosition = new Vector3(0.06f, -0.08f, -0.12f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = _shadow;
            r.Material = _shadowMaterial;
        });

        var dissolve = Particles(root, "DissolveParticles", new Color(1f, 0.55f, 0.2f), 16);
        var appearance = Particles(root, "AppearanceParticles", new Color(0.45f, 0.85f, 1f), 16);
        var outline = Particles(root, "OutlineParticles", Color.White, 40);
        // The card's shadow and its effects follow the player's settings.
        shadow.AddComponent<ShadowDisable>(d => d.Targets = [shadowRenderer]);
        root.AddComponent<VFXDisable>(v => v.Targets = [dissolve, appearance, outline]);

        var visuals = root.AddComponent<CardVisuals>(v =>
        {
            v._faceSwitcherPlayingCard = switcher;
            v._faceSwitcher = switcher;
            v._shadowMeshRenderers = [shadowRenderer];
            v._disolveParticleSystem = dissolve;
            v._appearanceParticleSystem = appearance;
            v._outlineParticleSystem = outline;
            v._animationDuration = 0.35f;
        });
        var motion = root.AddComponent<CardAnimationVisuals>(m =>
        {
            m.meshTransform = mesh.Transform;
            m.shakeParent = shake.Transform;
            m.tiltParent = tilt.Transform;
            m.moveParent = move.Transform;
            // A card lying on a table sways less than one held in the hand.
            m.idleTiltAmount = new Vector3(4f, 4f, 4f);
            m.offsetAmount = new Vector3(0.02f, 0.02f, 0f);
        });
        return new Parts(interactable, draggable, visuals, bridge, motion, switcher, mesh);
    }

    private static ParticleSystem Particles(SceneObject root, string name, Color colour, int burst)
    {
        var obj = new SceneObject(name, root);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = colour;
            p.Burst = burst;
            p.EmissionRate = 60f;
            p.StartSize = 0.07f;
            p.ShapeExtents = new Vector3(Width / 2f, Height / 2f, 0f);
            p.MaxParticles = 80;
        });
    }

    private static Material CardMaterial(string name, Texture atlas, Vector2 cells)
    {
        var m = new Material(Shader.Find("Card")) { Name = name };
        m.SetTexture(S.CardMainTextureStr, atlas);
        m.SetVector("_Atlas_Size", new Vector4(cells.X, cells.Y, 0f, 0f));
        m.SetFloat(S.CardLightness, 1f);
        m.SetFloat(S.Saturation, 1f);
        m.SetFloat("_Disolve_Offset", 1f);
        m.EnableKeyword(S.EffectTypeStr + "_NONE");
        return m;
    }

    /// <summary>Makes the cards' shared art, meshes and materials now (the table's build), so the first card made in
    /// a block (the shop's offer, the deal) does not load them in its frame. Main thread.</summary>
    public static void PrepareAssets() => EnsureAssets();

    private static void EnsureAssets()
    {
        var art = CardArt.Shared;
        // The art is loaded anew for each window: materials made with an earlier window's textures are made again.
        if (_front != null && ReferenceEquals(_playingFront!.GetTexture(S.CardMainTextureStr), art.PlayingCardAtlas)) return;
        var looks = S.Current;
        _front ??= MeshPrimitives.RoundedCardFace(false, Width, Height, Thickness, 0.045f, 6);
        _back ??= MeshPrimitives.RoundedCardFace(true, Width, Height, Thickness, 0.045f, 6);
        _shadow ??= MeshPrimitives.Quad(Width * 1.3f, Height * 1.25f);
        _plate ??= MeshPrimitives.Quad(0.34f, 0.13f);
        _playingFront = CardMaterial("PlayingCardFront", art.PlayingCardAtlas, new Vector2(CardArtLayout.AtlasColumns, CardArtLayout.AtlasRows));
        _playingBack = CardMaterial("PlayingCardBack", art.CardBack, Vector2.One);
        _zibbetFront = CardMaterial("ZibbetCardFront", art.ZibbetFrames, new Vector2(CardArtLayout.ZibbetColumns, CardArtLayout.ZibbetRows));
        var window = CardArtLayout.ZibbetPictureWindow;
        _zibbetFront.SetVector("_Picture_Rect", new Vector4(window.X, window.Y, window.Right, window.Bottom));
        _zibbetFront.SetTexture(S.ZibbetMainTextureStr, looks.DefaultZibbetImage);
        _zibbetBack = CardMaterial("ZibbetCardBack", art.CardBack, Vector2.One);
        // The shadow fades out before the quad's edge: nothing to smooth.
        _shadowMaterial = new Material(Shader.Find("CardShadow")) { Name = "CardShadow", Transparent = true, Multisampled = false };
        _shadowMaterial.SetColor(S.ShadowColor, looks.DefaultShadowColor);
        _shadowMaterial.SetFloat(S.ShadowContrast, looks.DefaultShadowContrast);
        _plateMaterial = new Material(Shader.Find("CardPicture")) { Name = "PricePlate" };
        _plateMaterial.SetTexture(S.ZibbetMainTextureStr, art.PriceInactive);
    }
}
