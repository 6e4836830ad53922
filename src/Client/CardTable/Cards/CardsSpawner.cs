using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Timing;

namespace Client.CardTable.Cards;

/// <summary>
/// The scene's factory of card objects: copies the zibbet or playing-card template, binds the copy to a game view
/// and a record, names and places it; cards handed back are destroyed (at the end of the frame). One a scene (the
/// singleton rule).
/// </summary>
public sealed class CardsSpawner : Singleton<CardsSpawner>
{
    public const int ZIBBET_POOL_SIZE = 15;
    public const int PLAYING_CARD_POOL_SIZE = 65;

    public Template? zibbetCardTemplate;
    public Template? playingCardTemplate;
    public int _currentZibbetPoolAmount;
    public int _currentPlayingCardPoolAmount;
    private Queue<ZibbetCard> _zibbetPool = new();
    private Queue<PlayingCard> _playingCardPool = new();
    private SceneObject? _zibbetPoolContainer;
    private SceneObject? _playingCardPoolContainer;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _zibbetPoolContainer = new SceneObject("ZibbetPool", SceneObject);
        _playingCardPoolContainer = new SceneObject("PlayingCardPool", SceneObject);
    }

    public ZibbetCard SpawnZibbet(Zibbet zibbet, BlockSessionContext? context, Transform? parent = null, Transform? spawnPos = null)
    {
        var card = Spawn<ZibbetCard>(zibbetCardTemplate, "ZibbetCard_{0}", context, parent, spawnPos);
        card.Init(zibbet);
        return card;
    }

    public PlayingCard SpawnPlayingCard(Card card, BlockSessionContext? context, Transform? parent = null, Transform? spawnPos = null)
    {
        var spawned = Spawn<PlayingCard>(playingCardTemplate, "PlayingCard_{0}", context, parent, spawnPos);
        spawned.Init(card);
        return spawned;
    }

    private T Spawn<T>(Template? template, string name, BlockSessionContext? context, Transform? parent, Transform? spawnPos) where T : CardBase
    {
        if (template == null) throw new InvalidOperationException($"[CardsSpawner] No {typeof(T).Name} template on '{Name}'");
        var card = SceneObject.Instantiate<T>(template);
        card.BlockSessionContext = context;
        card.SceneObject.Name = string.Format(CultureInfo.CurrentCulture, name, Time.TimeSinceStart);
        if (parent != null) card.SceneObject.SetParent(parent.SceneObject, keepWorldPose: true);
        if (spawnPos != null)
        {
            card.Transform.Position = spawnPos.Position;
            card.Transform.Rotation = spawnPos.Rotation;
            // Born at the spawn point's size too: a card made on a block's small zibbet row does not start table-sized.
            card.Transform.LocalScale = spawnPos.LossyScale / (card.Transform.Parent?.LossyScale ?? Vector3.One);
        }
        return card;
    }

    public void ReturnToPool(ZibbetCard card) => SceneObject.Destroy(card.SceneObject);

    public void ReturnToPool(PlayingCard card) => SceneObject.Destroy(card.SceneObject);

    /// <summary>Prefills both pools with deactivated copies (spawning never takes from them).</summary>
    public void InitializePools()
    {
        _zibbetPool = Prefill<ZibbetCard>(zibbetCardTemplate, _zibbetPoolContainer, ZIBBET_POOL_SIZE);
        _currentZibbetPoolAmount = _zibbetPool.Count;
        _playingCardPool = Prefill<PlayingCard>(playingCardTemplate, _playingCardPoolContainer, PLAYING_CARD_POOL_SIZE);
        _currentPlayingCardPoolAmount = _playingCardPool.Count;
    }

    private static Queue<T> Prefill<T>(Template? template, SceneObject? container, int count) where T : CardBase
    {
        var pool = new Queue<T>();
        if (template == null) return pool;
        for (var i = 0; i < count; i++)
        {
            var card = SceneObject.Instantiate<T>(template, container);
            card.SceneObject.SetActive(false);
            pool.Enqueue(card);
        }
        return pool;
    }
}
