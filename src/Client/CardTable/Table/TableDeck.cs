using Client.CardTable.Data;
using Client.CardTable.Art;
using System.Numerics;
using Client.CardTable.Templates;
using Client.CardTable.Visuals;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.CardTable.Table;

/// <summary>The deck on the table: a few card backs stacked with a small offset.</summary>
public static class TableDeck
{
    public static SceneObject Build(SceneObject parent, Vector3 position, int layers = 6)
    {
        var deck = new SceneObject("Deck", parent);
        deck.Transform.Position = position;
        var mesh = MeshPrimitives.RoundedCard(CardTemplates.Width, CardTemplates.Height, 0.03f, 0.045f, 6);
        var back = new Material(Shader.Find("Card")) { Name = "DeckBack" };
        back.SetTexture(CardsTextureStorage.CardMainTextureStr, CardArt.Shared.CardBack);
        back.SetVector("_Atlas_Size", new Vector4(1f, 1f, 0f, 0f));
        back.SetFloat(CardsTextureStorage.CardLightness, 1f);
        back.SetFloat(CardsTextureStorage.Saturation, 1f);
        back.EnableKeyword("_CARDSTATE_NONE");
        for (var i = 0; i < layers; i++)
        {
            var layer = new SceneObject("DeckCard" + i, deck);
            layer.Transform.LocalPosition = new Vector3(-i * 0.01f, i * 0.01f, i * 0.03f);
            layer.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = back;
            });
        }
        return deck;
    }
}
