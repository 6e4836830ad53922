using LocalEngine.Core;

namespace LocalEngine.Game;

/// <summary>
/// The rules outside scoring: a new game, dealing a block, discards and the shop. Every draw is keyed by
/// the seed, the height, the attempt and the stream's own counter (the reroll index for the shop; the
/// block's shuffled draw pile for discards), so replaying the same actions gives the same game.
/// </summary>
public sealed class GameRules(ZibbetCatalogue catalogue, GameTuning tuning, EngineSettings settings)
{
    public ZibbetCatalogue Catalogue => catalogue;
    public GameTuning Tuning => tuning;

    public GameState NewGame(string seed, string zibcoinAddress, string? team)
    {
        var state = new GameState();
        var d = state.Data;
        d.RngSeed = seed;
        d.Address = "0:" + GameRng.UniqueId(seed, "address") + GameRng.UniqueId(seed, "address2")[..24];
        d.ZibcoinAddress = zibcoinAddress;
        d.Team = team ?? "";
        d.Balance = tuning.StartingBalance;
        d.HandSize = (ushort)settings.HandSize;
        int i = 0;
        for (int suit = 0; suit < 4; suit++)
            for (int rank = 2; rank <= 14; rank++)
                state.FullDeck.Add(Card.Create(GameRng.UniqueId(seed, "deck", i++), rank, (CardSuit)suit));
        state.PermMults = state.PermMultMap(tuning);
        StartBlock(state);
        return state;
    }

    /// <summary>Deals the block at the state's height and attempt: hand, draw pile, discards, shop.</summary>
    public void StartBlock(GameState state)
    {
        var d = state.Data;
        d.Limit = GameTuning.LimitAt(d.Height);
        d.HandSize = (ushort)settings.HandSize;
        var pile = state.FullDeck.Select(c => c.Clone()).ToList();
        foreach (var c in pile) c.Value = c.FaceValue;
        new GameRng(d.RngSeed, "deal", d.Height, state.Attempt).Shuffle(pile);
        int take = Math.Min(d.HandSize, pile.Count);
        d.Hand = pile.GetRange(0, take);
        d.Deck = pile.GetRange(take, pile.Count - take);
        d.Discards = new Discards { Available = tuning.Discards, Unspent = tuning.Discards };
        d.Rerolls = 0;
        d.RerollsCost = tuning.RerollCost(0);
        d.Shop = Offer(state, 0);
        d.ShopHistory = [];
    }

    /// <summary>The shop of the open block after <paramref name="reroll"/> rerolls.</summary>
    public List<Zibbet> Offer(GameState state, ulong reroll)
    {
        var d = state.Data;
        var rng = new GameRng(d.RngSeed, "shop", d.Height, state.Attempt, reroll);
        var offer = new List<Zibbet>();
        for (int slot = 0; slot < tuning.ShopSize && catalogue.TotalWeight > 0; slot++)
        {
            int pick = rng.Next(catalogue.TotalWeight);
            var proto = catalogue.Offerable[^1];
            foreach (var p in catalogue.Offerable)
            {
                if (pick < p.ShopWeight) { proto = p; break; }
                pick -= p.ShopWeight;
            }
            offer.Add(Instantiate(proto, GameRng.UniqueId(d.RngSeed, "shop", d.Height, state.Attempt, reroll, slot), rng));
        }
        return offer;
    }

    public static Zibbet Instantiate(ZibbetPrototype p, string uniqueId, GameRng? rng)
    {
        var z = new Zibbet
        {
            UniqueId = uniqueId,
            ProtoId = p.ProtoId,
            FileS3Id = PrototypePictures.FileKeyOf(p.ProtoId),
            Typ = p.Variant,
            Category = p.Category,
            FaceValue = p.Value,
            Price = p.Price,
            SellPrice = p.SellPrice,
            Value = p.Value,
            Consumable = p.Consumable,
        };
        if (rng is not null && p.RandomEffect) z.AppliedEffect = (EntropyEffect)(1 + rng.Next(5));
        if (rng is not null && p.RandomAttribute is { } kind)
        {
            float drawn = kind switch
            {
                "Suit" => rng.Next(4),
                "Combination" => rng.Next(9),
                "EntropyEffect" => 1 + rng.Next(5),
                _ => rng.Next(10),
            };
            z.RandomAttribute = new RandomAttribute { FieldType = kind, FieldValue = drawn };
        }
        return z;
    }

    /// <summary>
    /// Discards the named cards and draws as many hand cards from the deck. Up to <paramref name="allowance"/>
    /// of the names may be <paramref name="extra"/> cards (dealt on the client by an attack): they leave the
    /// deck for the pile and draw nothing. Answers the extra cards discarded.
    /// </summary>
    public List<Card> Discard(GameState state, IReadOnlyList<string> ids, string method, IReadOnlyList<Card>? extra = null, int allowance = 0)
    {
        var d = state.Data;
        if (ids.Count == 0) throw new EngineError($"{method}: the list of cards is empty");
        if (d.Discards.Unspent == 0) throw new EngineError($"{method}: no discards left in this block");
        if (ids.Count > tuning.MaxLayoutCards) throw new EngineError($"{method}: too many cards ({ids.Count}, at most {tuning.MaxLayoutCards})");
        var pile = TakeFromHand(d, ids, method, extra, allowance);
        // A card an attack chained or burned stays where it is for the block.
        if (pile.FirstOrDefault(c => c.Disabled) is { } chained) throw new EngineError($"{method}: card {chained.UniqueId} is chained by an attack");
        var extras = pile.Where(c => !d.Hand.Contains(c)).ToList();
        foreach (var c in pile) if (!d.Hand.Remove(c)) d.Deck.Remove(c);
        d.Discards.Cards.Add(pile);
        d.Discards.Unspent--;
        int draw = Math.Min(pile.Count - extras.Count, d.Deck.Count);
        d.Hand.AddRange(d.Deck.GetRange(0, draw));
        d.Deck.RemoveRange(0, draw);
        return extras;
    }

    /// <summary>The hand's cards named by <paramref name="ids"/>, in the order named; every id once and in the hand.</summary>
    public static List<Card> TakeFromHand(GameData d, IReadOnlyList<string> ids, string method) => TakeFromHand(d, ids, method, null, 0);

    /// <summary>
    /// The named cards, in the order named, every id once: hand cards, and at most <paramref name="allowance"/>
    /// of the <paramref name="extra"/> cards besides.
    /// </summary>
    public static List<Card> TakeFromHand(GameData d, IReadOnlyList<string> ids, string method, IReadOnlyList<Card>? extra, int allowance)
    {
        var cards = new List<Card>(ids.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int extras = 0;
        foreach (var id in ids)
        {
            if (!seen.Add(id)) throw new EngineError($"{method}: card {InputText.Echo(id)} is named twice");
            var card = d.Hand.Find(c => c.UniqueId == id);
            if (card is null && extra?.FirstOrDefault(c => c.UniqueId == id) is { } dealt && extras < allowance)
            {
                card = dealt;
                extras++;
            }
            cards.Add(card ?? throw new EngineError($"{method}: card {InputText.Echo(id)} is not in the hand"));
        }
        return cards;
    }

    public void Buy(GameState state, IReadOnlyList<uint> protoIds, string method)
    {
        var d = state.Data;
        if (protoIds.Count == 0) throw new EngineError($"{method}: the list of zibbets is empty");
        var shop = new List<Zibbet>(d.Shop);
        var bought = new List<Zibbet>();
        foreach (var id in protoIds)
        {
            var z = shop.Find(s => s.ProtoId == id) ?? throw new EngineError($"{method}: zibbet {id} is not in the shop");
            shop.Remove(z);
            bought.Add(z);
        }
        long price = bought.Sum(z => (long)z.Price);
        if (price > d.Balance) throw new EngineError($"{method}: not enough balance ({d.Balance}, the zibbets cost {price})");
        if (d.ZibbetsOwned.Count + bought.Count > tuning.OwnedLimit)
            throw new EngineError($"{method}: no space (owned {d.ZibbetsOwned.Count}, limit {tuning.OwnedLimit})");
        d.Shop = shop;
        d.Balance -= price;
        d.ZibbetsOwned.AddRange(bought);
        foreach (var z in bought) History(d).Add(new ShopHistoryItem { Action = ShopHistoryAction.Buy, Zibbet = z.Clone() });
    }

    public void Sell(GameState state, IReadOnlyList<uint> protoIds, string method)
    {
        var d = state.Data;
        if (protoIds.Count == 0) throw new EngineError($"{method}: the list of zibbets is empty");
        var owned = new List<Zibbet>(d.ZibbetsOwned);
        var sold = new List<Zibbet>();
        foreach (var id in protoIds)
        {
            var z = owned.Find(s => s.ProtoId == id) ?? throw new EngineError($"{method}: zibbet {id} is not owned");
            owned.Remove(z);
            sold.Add(z);
        }
        d.ZibbetsOwned = owned;
        d.Balance += sold.Sum(z => (long)z.SellPrice);
        foreach (var z in sold) History(d).Add(new ShopHistoryItem { Action = ShopHistoryAction.Sell, Zibbet = z.Clone() });
    }

    public void Reroll(GameState state, string method)
    {
        var d = state.Data;
        if ((long)d.RerollsCost > d.Balance)
            throw new EngineError($"{method}: not enough balance ({d.Balance}, the reroll costs {d.RerollsCost})");
        d.Balance -= (long)d.RerollsCost;
        d.Rerolls++;
        d.RerollsCost = tuning.RerollCost(d.Rerolls);
        d.Shop = Offer(state, d.Rerolls);
    }

    /// <summary>
    /// New order of the owned zibbets by proto id (duplicates by multiplicity, first match in owned order).
    /// A shorter list moves the named zibbets to the front and keeps the rest after them, because the
    /// client sends the row's order after each bought card lands.
    /// </summary>
    public static void Reorder(GameState state, IReadOnlyList<uint> protoIds, string method)
    {
        var d = state.Data;
        var rest = new List<Zibbet>(d.ZibbetsOwned);
        var ordered = new List<Zibbet>(d.ZibbetsOwned.Count);
        foreach (var id in protoIds)
        {
            var z = rest.Find(s => s.ProtoId == id)
                ?? throw new EngineError($"{method}: not a permutation of the owned zibbets (zibbet {id} is not owned that often)");
            rest.Remove(z);
            ordered.Add(z);
        }
        ordered.AddRange(rest);
        d.ZibbetsOwned = ordered;
    }

    private static List<ShopHistoryItem> History(GameData d)
    {
        if (!d.ShopHistory.TryGetValue(d.Height, out var byReroll)) d.ShopHistory[d.Height] = byReroll = [];
        if (!byReroll.TryGetValue(d.Rerolls, out var items)) byReroll[d.Rerolls] = items = [];
        return items;
    }
}
