using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Client.Backend.Records;

namespace Client.DevTools.HandTests;

/// <summary>
/// A canned game state for the hand-test harness (balance, height, owned and permanent zibbets, the hand) and the
/// hand cards to play, read from a JSON asset; its developer commands fill the hand and the played ids.
/// </summary>
public sealed class GameTestConfig
{
    private const string HexDigits = "abcdef0123456789";
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    // Required data
    public Card[]? testHand;
    public long balance = 1000;
    public ulong height;
    public List<TestZibbetInfo> zibbetsOwned = [];
    public List<TestZibbetInfo> zibbetsPermanent = [];

    // Optional data
    public List<string> testPlayedLayoutIDs = [];

    // Probable future data: read by nothing yet
    public Card[]? testDeck;
    public Card[]? testDiscardPile;
    public ushort discardCount = 3;
    public string testGameAddress = "test_game_address";

    /// <summary>The asset's name (its file name without the extension).</summary>
    [JsonIgnore]
    public string name = "";

    /// <summary>The engine's shared generator for the draws of <see cref="RandomizeCards"/> and <see cref="RandomizePlayedCards"/>.</summary>
    [JsonIgnore]
    internal Random Random { get; set; } = Random.Shared;

    public static GameTestConfig FromJson(string json, string name)
    {
        var config = JsonSerializer.Deserialize<GameTestConfig>(json, Json)
            ?? throw new InvalidDataException($"[GameTestConfig] '{name}' holds no test");
        config.name = name;
        return config;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>"Randomize cards": eight new cards of random rank and suit, then <see cref="InitializeCards"/>.</summary>
    public void RandomizeCards()
    {
        testHand = Enumerable.Range(0, 8)
            .Select(_ => new Card { rank = (ushort)Random.Next(2, 15), suit = (CardSuit)Random.Next(0, 4) })
            .ToArray();
        InitializeCards();
    }

    /// <summary>"Initialize cards": each card's prototype id from its rank and suit, a fresh 40-digit hex id, and its values.</summary>
    public void InitializeCards()
    {
        if (testHand == null) return;
        var ids = new Random();
        foreach (var card in testHand)
        {
            card.protoId = uint.Parse(string.Format(CultureInfo.InvariantCulture, "{0}{1}", card.rank, (int)card.suit), CultureInfo.InvariantCulture);
            card.uniqueId = string.Create(40, ids, static (span, r) =>
            {
                for (var i = 0; i < span.Length; i++) span[i] = HexDigits[r.Next(HexDigits.Length)];
            });
            card.face_value = card.rank;
            card.value = card.rank;
        }
    }

    /// <summary>"Randomize played cards": one to five distinct hand ids, in the order drawn.</summary>
    public void RandomizePlayedCards()
    {
        testPlayedLayoutIDs.Clear();
        var left = (testHand ?? []).Select(c => c.uniqueId).OfType<string>().ToList();
        var count = Random.Next(1, 6);
        while (testPlayedLayoutIDs.Count < count && left.Count > 0)
        {
            var at = Random.Next(left.Count);
            testPlayedLayoutIDs.Add(left[at]);
            left.RemoveAt(at);
        }
    }

    /// <summary>"Collect played cards": as many entries as before, each the id of the hand card at its place.</summary>
    public void CollectPlayedCards()
    {
        var hand = testHand ?? [];
        for (var i = 0; i < testPlayedLayoutIDs.Count && i < hand.Length; i++) testPlayedLayoutIDs[i] = hand[i].uniqueId ?? "";
    }

    /// <summary>"Initialize and Collect".</summary>
    public void InitializeAndCollect()
    {
        InitializeCards();
        CollectPlayedCards();
    }

    /// <summary>What the developer call takes: balance, height, the owned and permanent zibbets as [id, effect] pairs, and the hand.</summary>
    public (long Balance, ulong Height, List<List<int>> Owned, List<List<int>> Permanent, Card[] Hand) GetDebugData() =>
        (balance, height,
            zibbetsOwned.Select(z => new List<int> { z.ZibbetID, z.AppliedEffect }).ToList(),
            zibbetsPermanent.Select(z => new List<int> { z.ZibbetID, z.AppliedEffect }).ToList(),
            testHand?.ToArray() ?? []);
}
