/*
 * Assembles the card table scene once, in dependency order, and then leaves all movement to the
 * controller. Build makes the camera first because the 3D pointer has to register it, then the lit
 * table and the static deck, then one system object that carries input, card textures, card data
 * and the spawner. Row is called twice to make the hand and zibbet rows with the same follow
 * settings. The controller is added last because it is given the camera, the spawner, both rows
 * and the spawn point, which must exist by then.
 */
using System.Numerics;
using Client.CardTable.Art;
using Client.CardTable.Cards;
using Client.CardTable.Data;
using Client.CardTable.Slots;
using Client.CardTable.Templates;
using Client.Presentation.Layout;
using Client.Presentation.Pointer3D;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Scenes;
using Color = Runtime.Rendering.Color;

namespace Client.DevTools;

/// <summary>
/// Developer scene of the card table: a felt table with the deck, a hand row of eight playing cards and a zibbet row
/// of several variants and effects whose pictures come from the local object store. Cards fly from the deck and chase
/// their slots; <see cref="CardTableLabController"/> scripts the flip of the row and a zibbet's dissolve after a drag.
/// </summary>
public static class CardTableLab
{
    public const string SceneName = "card-table";
    public const float CameraDistance = 9f;
    /// <summary>
    /// Both the visible deck and the point where cards spawn are derived from this position, so
    /// moving it keeps the two together.
    /// </summary>
    public static readonly Vector3 DeckPosition = new(-1.55f, 3.05f, 0f);

    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, CameraDistance);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = LabParts.TableCamera(cameraObject, "#0C1A14");
        LabParts.KeyLight(scene.CreateObject("Key Light"), 0.55f, new Color(0.62f, 0.62f, 0.66f));

        var table = scene.CreateObject("Table");
        // The camera sits at positive z and looks at the origin, so a smaller z lies further away.
        // At -0.25 the felt stays behind the cards, the deck and the deck's shadow.
        table.Transform.Position = new Vector3(0f, 0f, -0.25f);
        table.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(7f, 10f);
            r.Material = new Material { Name = "Felt", MainTexture = TableFelt.Create() };
            r.Material.SetFloat("_Specular", 0.05f);
        });
        BuildDeck(scene);

        var system = scene.CreateObject("Card Table Lab");
        system.AddComponent<UIEventSystem>();
        system.AddComponent<UI3DPointer>(p => p.RegisterCamera(camera));
        system.AddComponent<PlayingCardsTextures>();
        system.AddComponent<CardsInfoStorage>();
        var spawner = system.AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });

        var hand = Row(scene, "Hand Row", new Vector3(0f, -2.35f, 0f), 0.5f, lights: false);
        var zibbets = Row(scene, "Zibbet Row", new Vector3(0f, 0.95f, 0f), 0.78f, lights: true);
        // Set after Row returns because Row is shared and the hand must stay draggable: the
        // controller's script waits for a drop.
        zibbets._allowDrag = false;

        var deck = new SceneObject("Deck Spawn");
        // At z 0.1 the spawn point lies between the fourth deck layer (3 * 0.032 = 0.096) and the
        // top one (4 * 0.032 = 0.128), so a dealt card starts just beneath the top card.
        deck.Transform.Position = DeckPosition + new Vector3(0f, 0f, 0.1f);
        system.AddComponent<CardTableLabController>(c =>
        {
            c.MainCamera = camera;
            c.Spawner = spawner;
            c.Hand = hand;
            c.Zibbets = zibbets;
            c.DeckSpawn = deck.Transform;
        });
    }

    private static CardsSlotsController Row(Scene scene, string name, Vector3 position, float spacing, bool lights)
    {
        var row = scene.CreateObject(name);
        row.Transform.Position = position;
        // The layout has to be added before the slots controller, whose setup below looks it up
        // with GetComponent on the same object.
        row.AddComponent<HorizontalLayout3D>(h =>
        {
            h.offsetX = 2.2f;
            h.spacing = spacing;
            h.moveDuration = 0.3f;
        });
        return row.AddComponent<CardsSlotsController>(r =>
        {
            r._layout = row.GetComponent<HorizontalLayout3D>();
            r._slotPosFollowSpeed = 6f;
            r._slotRotFollowSpeed = 240f;
            r._cardAdditionalRotation = 0f;
            r._lightsZibbets = lights;
            r._goToFirstPlane = true;
        });
    }

    /// <summary>The deck: a stack of card backs with its shadow.</summary>
    private static void BuildDeck(Scene scene)
    {
        var deck = scene.CreateObject("Deck");
        deck.Transform.Position = DeckPosition;
        // All five layers share this one mesh and one material, so a change to either shows on the
        // whole deck.
        var face = MeshPrimitives.RoundedCard(CardTemplates.Width, CardTemplates.Height, 0.03f, 0.045f, 6);
        var back = new Material(Shader.Find("Card")) { Name = "DeckBack" };
        back.SetTexture(CardsTextureStorage.CardMainTextureStr, CardArt.Shared.CardBack);
        back.SetVector("_Atlas_Size", new Vector4(1f, 1f, 0f, 0f));
        back.SetFloat(CardsTextureStorage.CardLightness, 1f);
        back.SetFloat(CardsTextureStorage.Saturation, 1f);
        back.EnableKeyword("_CARDSTATE_NONE");
        for (var i = 0; i < 5; i++)
        {
            var layer = new SceneObject($"DeckCard{i}", deck);
            // Each layer shifts left, up and towards the camera, which makes the stack's edges
            // visible. The top one, i = 4, sits at (-0.048, 0.048, 0.128) from the deck's own
            // position.
            layer.Transform.LocalPosition = new Vector3(-i * 0.012f, i * 0.012f, i * 0.032f);
            layer.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = face;
                r.Material = back;
            });
        }
        var shadow = new SceneObject("DeckShadow", deck);
        // Local z -0.1 puts the shadow behind the lowest layer at 0 and still in front of the felt
        // at -0.25; going below -0.25 would hide it behind the table.
        shadow.Transform.LocalPosition = new Vector3(0.08f, -0.1f, -0.1f);
        shadow.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshPrimitives.Quad(CardTemplates.Width * 1.35f, CardTemplates.Height * 1.3f);
            // Marked transparent because the shadow colour has an alpha of only 0.6 and the felt
            // must show through it.
            r.Material = new Material(Shader.Find("CardShadow")) { Name = "DeckShadow", Transparent = true };
            r.Material.SetColor(CardsTextureStorage.ShadowColor, new Color(0f, 0f, 0f, 0.6f));
            r.Material.SetFloat(CardsTextureStorage.ShadowContrast, 1.6f);
        });
    }

}
