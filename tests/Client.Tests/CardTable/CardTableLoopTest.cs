using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Data;
using Client.CardTable.Slots;
using Client.CardTable.Templates;
using Client.Tests.Presentation;
using Runtime.Core;
using Runtime.Timing;

namespace Client.Tests.CardTable;

/// <summary>A headless loop on a manual clock with the game's card looks and a card spawner holding the real card templates.</summary>
[Collection(PresentationLoopCollection.Name)]
public abstract class CardTableLoopTest : IDisposable
{
    protected CardTableLoopTest(double frameSeconds = 0.1)
    {
        Clock = new ManualFrameClock(frameSeconds);
        Loop = new GameLoop(Clock);
        new SceneObject("looks").AddComponent<PlayingCardsTextures>(c => c._cardsTextureStorage = GameLooks.Value);
        CardsSpawner.ForgetInstance();
        Spawner = new SceneObject("spawner").AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
    }

    private static readonly Lazy<CardsTextureStorage> GameLooks = new(CardsTextureStorageLoader.LoadDefault);

    protected ManualFrameClock Clock { get; }
    protected GameLoop Loop { get; }
    protected CardsSpawner Spawner { get; }

    protected PlayingCard Playing(string id, ushort rank = 5, CardSuit suit = CardSuit.Hearts) =>
        Spawner.SpawnPlayingCard(new Card { uniqueId = id, rank = rank, suit = suit, value = rank }, null);

    protected ZibbetCard Zibbet(string id) => Spawner.SpawnZibbet(new Zibbet { uniqueId = id, typ = ZibbetVariant.Tesmora }, null);

    /// <summary>A created-slot row whose slots stand one unit apart along x, every card placed on its slot.</summary>
    protected CardsSlotsController Row(params CardBase[] cards)
    {
        var row = new SceneObject("row").AddComponent<CardsSlotsController>(r => r._cardAdditionalRotation = 0f);
        foreach (var card in cards) row.AddCard(card, raiseEvents: false);
        for (var i = 0; i < row.Slots.Count; i++)
        {
            row.Slots[i].LocalPosition = new Vector3(i, 0f, 0f);
            cards[i].Transform.Position = row.Slots[i].Position;
        }
        return row;
    }

    public virtual void Dispose()
    {
        Loop.Dispose();
        // The loop's end leaves the spawner registered with its pooled cards: a later run would deal them.
        CardsSpawner.ForgetInstance();
        GC.SuppressFinalize(this);
    }
}
