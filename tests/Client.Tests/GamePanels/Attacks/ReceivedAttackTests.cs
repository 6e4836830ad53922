using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Attacks;
using Client.GamePanels.Multiplayer;
using Runtime.Core;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>What a received attack leaves on the victim's table once it has been shown at block start.</summary>
public sealed class ReceivedAttackTests : IDisposable
{
    private readonly ReceivedAttackWorld _world = new();
    private readonly List<string> _looks = new();

    public ReceivedAttackTests()
    {
        _world.Table.Widget = new ReceivedAttackWorld.RecordingWidget(_looks);
        _world.Table.Plate = new ReceivedAttackWorld.RecordingPlate(_looks);
        _world.OwnZibbet("z1", 77);
        _world.OwnZibbet("z2", 77);
        _world.OwnZibbet("z3", 8);
        _world.Visual.DiscardsOffset = 2;
    }

    public void Dispose() => _world.Dispose();

    private static string Ids(IEnumerable<CardBase> cards) => string.Join(" ", cards.Select(c => c.ID).Order()) is { Length: > 0 } s ? s : "-";

    private static bool Chained(CardBase card) =>
        card.Visuals?.Material?.IsKeywordEnabled("_CARDSTATE_" + card.Visuals.Looks.EffectsVisuals[5].EntropyEffectString) == true;

    /// <summary>The table after the attack, one field per thing an attack zibbet may change; card ids in id order.</summary>
    private string Outcome()
    {
        var hand = _world.Hand.Hand.HandCards;
        var own = _world.Block.SlotsController.GetCards();
        var records = new uint[] { 123, 127, 130, 135, 140, 143 }.Where(id => _world.Visual.GetAffectedData(id).Count > 0).ToList();
        if (_world.Visual.HasAffectedZibbets(142)) records.Add(142);
        var parts = new List<string>
        {
            "hand " + Ids(hand),
            "disabled " + Ids(hand.Where(c => c.Card.disabled)),
            "clickable " + Ids(hand.Where(c => c.CanBeSelected)),
            "face down " + hand.Count(c => c.IsFaceDown),
            "own chained " + Ids(own.Where(Chained)),
            "table " + (_world.Table.Calls.Count == 0 ? "-" : string.Join(", ", _world.Table.Calls)),
            "looks " + (_looks.Count == 0 ? "-" : string.Join(", ", _looks.Where(l => !l.Contains("init")).Distinct())),
            "buy " + (_world.BuyLock.Calls.Count == 0 ? "-" : string.Join(" ", _world.BuyLock.Calls)),
            "discards " + _world.Context.CurrentGameData!.discards!.unspent,
            "shakes " + (_world.Shakes.Profiles.Count == 0 ? "-" : string.Join(" ", _world.Shakes.Profiles.Distinct().Order())),
            "records " + (records.Count == 0 ? "-" : string.Join(" ", records)),
            $"{_world.Visual.CurrentState} with {_world.Visual.ZibbetCards.Count} in the row",
        };
        return string.Join(" | ", parts);
    }

    private const string Untouched = "hand h0 h1 h2 h3 h4 | disabled h0 h1 | clickable h2 h3 h4 | face down 0 | own chained -";
    private const string Calm = "buy - | discards 5";

    public static TheoryData<uint, string> AttackIds => new()
    {
        // Hand cards h0 and h1 are recorded as hit under the attack's id before it is shown (for 142: own zibbets of id 77).
        { 123, "hand h2 h3 h4 | disabled - | clickable h2 h3 h4 | face down 0 | own chained - | table - | looks - | " + Calm
            + " | shakes AttackZibbet130 | records - | Default with 1 in the row" },
        { 124, Untouched + " | table - | looks pile copied, pile dissolve, copy dissolve, pile appear, copy destroyed | " + Calm
            + " | shakes AttackZibbet129 | records - | Default with 1 in the row" },
        { 125, Untouched + " | table limit 270-1000 | looks - | " + Calm + " | shakes AttackZibbet141 | records - | Default with 1 in the row" },
        { 126, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 127, Untouched + " | table - | looks - | " + Calm + " | shakes Chained | records - | Default with 1 in the row" },
        { 128, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 129, Untouched + " | table - | looks pile copied, pile dissolve, copy dissolve, pile appear, pile reactivated, copy destroyed"
            + " | buy - | discards 3 | shakes Appearance Disolve | records - | Default with 1 in the row" },
        { 130, "hand h2 h3 h4 | disabled - | clickable h2 h3 h4 | face down 0 | own chained - | table - | looks - | " + Calm
            + " | shakes AttackZibbet130 | records - | Default with 1 in the row" },
        { 131, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 132, Untouched + " | table - | looks copy destroyed | " + Calm + " | shakes Chained | records - | Default with 1 in the row" },
        { 133, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 134, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 135, Untouched + " | table - | looks - | " + Calm + " | shakes Chained | records - | Default with 1 in the row" },
        { 136, Untouched + " | table coins 10, balance 0 | looks - | " + Calm + " | shakes AttackZibbet136 | records - | Default with 1 in the row" },
        { 137, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 138, Untouched + " | table - | looks - | " + Calm + " | shakes - | records - | Default with 1 in the row" },
        { 139, "hand h0 h1 h2 h3 h4 | disabled h0 h1 | clickable h2 h3 h4 | face down 5 | own chained - | table - | looks - | " + Calm
            + " | shakes AttackZibbet139 | records - | Default with 1 in the row" },
        { 140, "hand h0 h1 h2 h3 h4 | disabled h0 h1 h2 h3 h4 | clickable - | face down 0 | own chained - | table - | looks - | buy False"
            + " | discards 5 | shakes Chained | records 140 | Default with 1 in the row" },
        { 141, Untouched + " | table limit 270-1000 | looks - | " + Calm + " | shakes AttackZibbet141 | records - | Default with 1 in the row" },
        { 142, Untouched.Replace("own chained -", "own chained z1 z2") + " | table - | looks - | " + Calm
            + " | shakes Chained | records - | Default with 1 in the row" },
        { 143, Untouched + " | table - | looks - | " + Calm + " | shakes AttackZibbet143 | records - | Default with 1 in the row" },
        { 200, Untouched + " | table coins 10, balance 0 | looks - | " + Calm + " | shakes AttackZibbet136 | records - | Default with 1 in the row" },
    };

    [Theory]
    [MemberData(nameof(AttackIds))]
    public void An_applied_attack_shows_its_zibbets_effect_at_block_start(uint protoId, string expected)
    {
        _world.Visual.SetAffectedData([_world.Hand.Card("h0").Card, _world.Hand.Card("h1").Card], protoId);
        if (protoId == 142) _world.Visual.SetAffectedZibbets([77u], 142);

        _world.Receive(ReceivedAttackWorld.Message(applied: true, protoId));

        Assert.Equal(expected, Outcome());
    }
}
