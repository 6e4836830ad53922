using Client.Accounts.Settings;
using Client.CardTable.Data;
using Client.CardTable.Art;
using System.Numerics;
using Client.CardTable.Deck;
using Client.CardTable.Templates;
using Client.Presentation.Pointer3D;
using Runtime.Core;
using Runtime.Physics;
using Runtime.Rendering;
using Color = Runtime.Rendering.Color;

namespace Client.CardTable.Table;

/// <summary>
/// The deck on the table: a stack of card backs (one mesh) with two loose cards on top and a shadow under it. The
/// pointer over the deck tilts the two cards up, lights the stack and warms its shadow, with the deck's sounds.
/// </summary>
public static class TableDeck
{
    /// <summary>Card backs in the stack under the two loose cards.</summary>
    public const int StackLayers = 4;

    // Each card lies this much up, left and forward of the one under it, so the stack shows its edge.
    private static readonly Vector3 LayerStep = new(-0.01f, 0.01f, 0.03f);

    public static readonly Color ShadowAtRest = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ShadowHovered = Color.FromHex("#F5C842C0");

    public static CardDeckHoverAnimation Build(SceneObject parent, Vector3 position)
    {
        var deck = new SceneObject("Deck", parent);
        deck.Transform.Position = position;
        var card = MeshPrimitives.RoundedCard(CardTemplates.Width, CardTemplates.Height, 0.03f, 0.045f, 6);
        var back = new Material(Shader.Find("Card")) { Name = "DeckBack" };
        back.SetTexture(CardsTextureStorage.CardMainTextureStr, CardArt.Shared.CardBack);
        back.SetVector("_Atlas_Size", new Vector4(1f, 1f, 0f, 0f));
        back.SetFloat(CardsTextureStorage.CardLightness, 1f);
        back.SetFloat(CardsTextureStorage.Saturation, 1f);
        back.SetFloat(CardsTextureStorage.LightIntensityStr, 0f);
        back.SetColor("_Light_Color", Color.FromHex("#FFE3A0"));
        back.EnableKeyword("_CARDSTATE_NONE");

        var shadow = new SceneObject("Shadow", deck);
        shadow.Transform.LocalPosition = new Vector3(0.08f, -0.1f, -0.1f);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(CardTemplates.Width * 1.35f, CardTemplates.Height * 1.3f);
            r.Material = new Material(Shader.Find("CardShadow")) { Name = "DeckShadow", Transparent = true };
            r.Material.SetColor(CardsTextureStorage.ShadowColor, ShadowAtRest);
            r.Material.SetFloat(CardsTextureStorage.ShadowContrast, 1.6f);
        });
        shadow.AddComponent<ShadowDisable>();

        var stack = new SceneObject("Base", deck);
        var baseRenderer = stack.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Stacked(card, StackLayers);
            r.Material = back;
        });
        // The loose cards turn about their lower edge, so a tilt lifts their upper edge off the stack.
        var hinged = Shifted(card, new Vector3(0f, CardTemplates.Height / 2f, 0f));
        MeshRenderer Loose(string name, int layer)
        {
            var obj = new SceneObject(name, deck);
            obj.Transform.LocalPosition = LayerStep * layer - new Vector3(0f, CardTemplates.Height / 2f, 0f);
            return obj.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = hinged;
                r.Material = back;
            });
        }
        var up2 = Loose("CardUp2", StackLayers);
        var up1 = Loose("CardUp1", StackLayers + 1);

        deck.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(CardTemplates.Width, CardTemplates.Height, 0.2f);
            c.Center = new Vector3(0f, 0f, 0.1f);
        });
        var pointer = deck.AddComponent<Interactable3D>(i => i.CanBeSelected = false);
        var hover = deck.AddComponent<CardDeckHoverAnimation>(h =>
        {
            h._cardUp1 = up1;
            h._cardUp2 = up2;
            h._base = baseRenderer;
            h._shadow = shadowRenderer;
            h._shadowColor = ShadowAtRest;
            h._shadowContrast = 1.6f;
            h._highlightColor = ShadowHovered;
            h._highlightContrast = 1f;
        });
        // The deck's pointer bindings: entering hovers, leaving (or a click, which ends the hover) rests.
        pointer.PointerEnterEvent += _ => hover.AnimateHover();
        pointer.PointerExitEvent += _ => hover.AnimateUnhover();
        return hover;
    }

    private static Mesh Stacked(Mesh card, int layers)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        for (var layer = 0; layer < layers; layer++)
        {
            var first = (ushort)vertices.Count;
            vertices.AddRange(card.Vertices.Select(v => v + LayerStep * layer));
            normals.AddRange(card.Normals);
            uvs.AddRange(card.Uvs);
            indices.AddRange(card.Indices.Select(i => (ushort)(i + first)));
        }
        return new Mesh("DeckStack", [.. vertices], [.. normals], [.. uvs], [.. indices]);
    }

    private static Mesh Shifted(Mesh card, Vector3 by) =>
        new("DeckCard", [.. card.Vertices.Select(v => v + by)], [.. card.Normals], [.. card.Uvs], [.. card.Indices]);
}
