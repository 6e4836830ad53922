/*
 * Plays received attacks through the multiplayer visual in a ReceivedAttackWorld and checks what
 * they leave behind on the table. A test records which cards, zibbets or combinations are hit,
 * shows the attack message, and then reads the hand, the own zibbets and the calls noted by the
 * world's recorders. Recording comes first because the showing reads the hit lists and mostly
 * removes them. Tests that look at an attack midway start ShowOpponentAttack themselves and step
 * frames. Others run a single card's animation or the scoring. _looks collects what the recording
 * widget and plate are told to do, in order.
 */
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.GamePanels.Attacks;
using Client.GamePanels.Combat;
using Client.GamePanels.Combo;
using Client.GamePanels.Multiplayer;
using Client.Tests.CardTable.Hand;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.GamePanels.Attacks;

/// <summary>
/// What a received attack leaves on the victim's table once it has been shown at block start. The plates' layout is
/// measured in the window, so these run in the serial collection and set the game's 405 × 720 themselves.
/// </summary>
[Collection(Client.Tests.Presentation.PresentationLoopCollection.Name)]
public sealed class ReceivedAttackTests : IDisposable
{
    private readonly ReceivedAttackWorld _world = new();
    private readonly List<string> _looks = new();

    public ReceivedAttackTests()
    {
        Runtime.Platform.AppWindow.SetSize(405, 720);
        _world.Table.Widget = new ReceivedAttackWorld.RecordingWidget(_looks);
        _world.Table.Plate = new ReceivedAttackWorld.RecordingPlate(_looks);
        // z1 and z2 share id 77 and z3 has 8, so an attack on id 77 must chain the first two and
        // leave z3 alone.
        _world.OwnZibbet("z1", 77);
        _world.OwnZibbet("z2", 77);
        _world.OwnZibbet("z3", 8);
        // Shows in the row of attack 129, where the discards end at 3 instead of 5.
        _world.Visual.DiscardsOffset = 2;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An empty set gives "-", so that each field of the outcome has a visible value.
    /// </summary>
    private static string Ids(IEnumerable<CardBase> cards) => string.Join(" ", cards.Select(c => c.ID).Order()) is { Length: > 0 } s ? s : "-";

    /// <summary>
    /// The shader keyword is put together from the card's own effect entry. A card without visuals
    /// or material gives null, which the comparison with true turns into false.
    /// </summary>
    private static bool Chained(CardBase card) =>
        card.Visuals?.Material?.IsKeywordEnabled("_CARDSTATE_" + card.Visuals.Looks.EffectsVisuals[5].EntropyEffectString) == true;

    /// <summary>The table after the attack, one field per thing an attack zibbet may change; card ids in id order.</summary>
    private string Outcome()
    {
        var hand = _world.Hand.Hand.HandCards;
        var own = _world.Block.SlotsController.GetCards();
        // Hit lists still held after the showing. 142 hits own zibbets rather than hand cards, so
        // it is asked for separately.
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
        // Table and buy calls appear in full and in order. Looks drop the init lines and repeats,
        // so however many plates attack 132 destroys, its row has a single "copy destroyed".
        // Shakes are distinct and sorted, so their number does not show here.
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// The hand when the effect itself changes no card: all five are still there and face up, with
    /// h0 and h1, the two recorded as hit, disabled and the rest clickable.
    /// </summary>
    private const string Untouched = "hand h0 h1 h2 h3 h4 | disabled h0 h1 | clickable h2 h3 h4 | face down 0 | own chained -";
    /// <summary>
    /// No call to the buying lock and the full five discards; rows 129 and 140 spell these fields
    /// out because they differ.
    /// </summary>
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

    /// <summary>
    /// Each row runs the same steps, so rows differ only through the attack's id. Most effects use
    /// up their hit list, while 140 keeps its own, as its "records 140" shows. A new attack needs a
    /// row with all the fields in the order Outcome writes them.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttackIds))]
    public void An_applied_attack_shows_its_zibbets_effect_at_block_start(uint protoId, string expected)
    {
        _world.Visual.SetAffectedData([_world.Hand.Card("h0").Card, _world.Hand.Card("h1").Card], protoId);
        // Id 77 matches z1 and z2, the two that row 142 expects to be chained.
        if (protoId == 142) _world.Visual.SetAffectedZibbets([77u], 142);

        _world.Receive(ReceivedAttackWorld.Message(applied: true, protoId));

        Assert.Equal(expected, Outcome());
    }

    /// <summary>
    /// With zibbets in the message the state returns to Default at the end; without them it stays
    /// at OpponentAttack, and the hand remains selectable.
    /// </summary>
    [Fact]
    public void A_message_without_zibbets_changes_nothing_and_leaves_the_opponent_attack_state()
    {
        _world.Receive(ReceivedAttackWorld.Message(applied: true));

        Assert.Equal(MultiplayerEventState.OpponentAttack, _world.Visual.CurrentState);
        Assert.Empty(_world.Visual.ZibbetCards);
        Assert.All(_world.Hand.Hand.HandCards, c => Assert.True(c.CanBeSelected));
    }

    /// <summary>
    /// Both cases put two cards in the row. The one shake, Chained, comes from 127, as 128 has none
    /// of its own, and it is missing when the attack was not applied.
    /// </summary>
    [Theory]
    [InlineData(false, "-")]
    [InlineData(true, "Chained")]
    public void A_caught_attack_fills_the_row_but_shows_its_effects_only_once_applied(bool applied, string shakes)
    {
        _world.Visual.SetAffectedData([_world.Hand.Card("h0").Card], 127);

        _world.Receive(ReceivedAttackWorld.Message(applied, 127, 128), skip: !applied);

        Assert.Equal(shakes, _world.Shakes.Profiles.Count == 0 ? "-" : string.Join(" ", _world.Shakes.Profiles.Distinct()));
        Assert.Equal(2, _world.Visual.ZibbetCards.Count);
        Assert.Equal(MultiplayerEventState.Default, _world.Visual.CurrentState);
    }

    /// <summary>
    /// Attack 140 normally locks buying. With no own zibbets left it sends a play_layout call with
    /// an empty card list instead, even if h2 was selected in the meantime. The 136 behind it would
    /// record coins and balance calls, so an empty Table.Calls shows that the rest was cut.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_buying_lock_against_a_player_without_zibbets_forces_an_empty_play_and_cuts_the_rest_of_the_attack(bool chosenMeanwhile)
    {
        foreach (var zibbet in _world.Block.SlotsController.GetCards()) _world.Block.SlotsController.RemoveCard(zibbet, false);
        _world.Hand.HeldMethods.Add("zibbetgame.play_layout");
        var message = ReceivedAttackWorld.Message(applied: true, 140, 136);
        // ShowOpponentAttack is called directly, so the message has to be put into the game data
        // by hand first.
        _world.Context.CurrentGameData!.attackMessage = message;

        var routine = _world.Visual.ShowOpponentAttack(message, true);
        // A card chosen while the attack comes in (before the lock reaches the hand).
        if (chosenMeanwhile) _world.Hand.Card("h2").Select();
        _world.Hand.World.RunUntil(() => !routine.IsRunning, 3000);

        var play = Assert.Single(_world.Hand.World.Calls, c => c.Method == "zibbetgame.play_layout");
        Assert.Contains("\"cards\":[]", play.Data, StringComparison.Ordinal);
        Assert.Empty(_world.BuyLock.Calls);
        Assert.Empty(_world.Table.Calls);
        Assert.False(_world.Visual.forceSkipAnimation);
        Assert.Equal(MultiplayerEventState.Default, _world.Visual.CurrentState);
    }

    /// <summary>
    /// The first 143 shakes its one hit card and removes the list; the second finds nothing to hit
    /// and adds no shake, though it still gets its own card in the row.
    /// </summary>
    [Fact]
    public void A_repeated_id_shows_its_card_effect_once_since_the_first_showing_removes_the_hit_list()
    {
        _world.Visual.SetAffectedData([_world.Hand.Card("h0").Card], 143);

        _world.Receive(ReceivedAttackWorld.Message(applied: true, 143, 143));

        Assert.Single(_world.Shakes.Profiles, "AttackZibbet143");
        Assert.Equal(2, _world.Visual.ZibbetCards.Count);
    }

    public static TheoryData<uint, float> GlowCases => new()
    {
        // attack id, seconds into its step when the hit cards glow fully (one second of tweens after the glow starts)
        { 123, 0.95f },
        { 130, 1.2f },
        { 143, 2.2f },
    };

    [Theory]
    [MemberData(nameof(GlowCases))]
    public void The_hit_cards_glow_red_in_flare_and_light_at_the_height_of_the_effect(uint protoId, float secondsIntoStep)
    {
        var hit = new[] { _world.Hand.Card("h0"), _world.Hand.Card("h1") };
        _world.Visual.SetAffectedData(hit.Select(c => c.Card).ToList(), protoId);
        var stepped = false;
        // Subscribed before the attack starts so that the step cannot be missed. The |= keeps the
        // flag set when steps with other ids follow.
        _world.Presentations.OnEffectStep += id => stepped |= id == protoId;
        var message = ReceivedAttackWorld.Message(applied: true, protoId);
        _world.Context.CurrentGameData!.attackMessage = message;
        _world.Visual.ShowOpponentAttack(message, true);
        _world.Hand.World.RunUntil(() => stepped, 3000);

        // The world runs 60 frames a second, so 1.2 seconds into the step is 72 frames.
        _world.Hand.World.Frames((int)(secondsIntoStep * 60));

        var red = _world.Presentations._redColor;
        foreach (var material in hit.Select(c => c.Visuals!.Material!))
        {
            var flare = material.GetColor("_Flare_Color");
            Assert.Equal(red.R, flare.R, 0.02);
            Assert.Equal(red.G, flare.G, 0.02);
            Assert.Equal(_world.Presentations._glowLightColor, material.GetColor("_Light_Color"));
            // The last argument is a number of decimals, so an intensity that rounds to 1.0
            // passes.
            Assert.Equal(1f, material.GetFloat("_Light_Intensity"), 1);
        }
    }

    /// <summary>
    /// Runs the animation of one card without a message. Of the recorded OnePair and Flush only
    /// OnePair reaches the plate; with nothing recorded the plate is not touched at all.
    /// </summary>
    [Theory]
    [InlineData(true, "plate anim OnePair 4-1")]
    [InlineData(false, "-")]
    public void The_banned_best_combination_loses_its_multiplier_only_when_the_scoring_recorded_it(bool recorded, string plate)
    {
        if (recorded) _world.Visual.SetAffectedCombo([Combination.OnePair, Combination.Flush], Client.Backend.Records.ZibbetIds.ComboBan);
        var card = _world.Visual.AddZibbet(new Zibbet { uniqueId = "a126", protoId = Client.Backend.Records.ZibbetIds.ComboBan });

        _world.Run(_world.Visual.ZibbetsOpponentAttackAnimations(card));

        Assert.Equal(plate, _looks.Count == 0 ? "-" : string.Join(", ", _looks));
    }

    /// <summary>
    /// Each of the 13 plates is set up first with its multiplier and later again with the
    /// restriction checked, which the recorder marks by the ending "checked". Flush, the recorded
    /// combination, is the last plate to come in and the first to be checked.
    /// </summary>
    [Fact]
    public void The_restriction_plates_show_every_combination_with_its_permanent_multiplier_and_then_whether_it_is_restricted()
    {
        _world.Visual.SetAffectedCombo([Combination.Flush], 132);
        var card = _world.Visual.AddZibbet(new Zibbet { uniqueId = "a132", protoId = 132 });

        _world.Run(_world.Visual.ZibbetsOpponentAttackAnimations(card));

        var shown = _looks.Where(l => l.StartsWith("copy init", StringComparison.Ordinal) && !l.EndsWith("checked", StringComparison.Ordinal)).ToList();
        var checkedOnes = _looks.Where(l => l.EndsWith("checked", StringComparison.Ordinal)).ToList();
        Assert.Equal(13, shown.Count);
        Assert.Equal("copy init HighCard x1", shown[0]);
        Assert.Equal("copy init Flush x3", shown[^1]);
        Assert.Equal("copy init Flush x3 checked", checkedOnes[0]);
        Assert.Equal(13, _looks.Count(l => l == "copy destroyed"));
    }

    /// <summary>
    /// Uses a real plate in place of the recording one, because the positions are measured on the
    /// canvas. The routine is started without being run to its end, so that the plates can be
    /// caught while they are all on show.
    /// </summary>
    [Fact]
    public void The_restriction_plates_stand_in_one_readable_column_inside_the_view_at_their_fullest()
    {
        var canvas = PanelTestKit.Canvas();
        var template = ComboAnimationTemplate.Create(canvas, "Plate");
        template.GetComponent<RectTransform>()!.AnchoredPosition = ReceivedAttackStage.ComboPlatePosition;
        _world.Table.ScenePlate = new ComboPlate(template);
        var card = _world.Visual.AddZibbet(new Zibbet { uniqueId = "a132", protoId = 132 });
        var stepped = false;
        _world.Presentations.OnEffectStep += id => stepped |= id == 132;
        _world.Visual.StartRoutine(_world.Visual.ZibbetsOpponentAttackAnimations(card));
        _world.Hand.World.RunUntil(() => stepped, 600);

        // Every plate has come in and grown; the restriction is about to be shown.
        _world.Hand.World.Frames((int)(3.3f * 60));

        // The copies stand beside the template under the same canvas, so the template is left out,
        // and children without a ComboAnimation are dropped.
        var boxes = canvas.Children.Where(c => c != template.SceneObject).Select(c => c.GetComponent<ComboAnimation>())
            .OfType<ComboAnimation>().Select(p => p._comboUISection!).ToList();
        Assert.Equal(13, boxes.Count);
        var view = new Runtime.Geometry.Rect(0f, 0f, Runtime.Platform.Screen.Width, Runtime.Platform.Screen.Height);
        var rects = boxes.Select(b => b.GetComponent<RectTransform>()!.ScaledGuiRect).OrderBy(r => r.Y).ToList();
        foreach (var r in rects) Assert.True(view.X <= r.X && r.XMax <= view.XMax && view.Y <= r.Y && r.YMax <= view.YMax, $"{r} leaves {view}");
        // The rectangles are sorted from the top, so if each ends before the next begins, no two
        // of them overlap.
        for (var i = 1; i < rects.Count; i++) Assert.True(rects[i - 1].YMax <= rects[i].Y, $"{rects[i - 1]} overlaps {rects[i]}");
        // Within a plate the name ends before its multiplier's box begins.
        foreach (var box in boxes)
        {
            var name = box.ComboName!.GetComponent<RectTransform>()!.ScaledGuiRect;
            var mult = box.MultSection!.GetComponent<RectTransform>()!.ScaledGuiRect;
            // Measures the text itself rather than the name's rectangle, which can be wider or
            // narrower than the words in it.
            Assert.True(name.X + Client.GamePanels.PanelKit.PanelText.Width(box.ComboName.Text, ComboUIComboSection.FontSize) <= mult.X,
                $"{box.ComboName.Text}: {name} runs into {mult}");
        }
    }

    /// <summary>
    /// With nothing allowed, the order runs from HighCard to FlushFive. An allowed HighCard leaves
    /// the front for the end, so OnePair comes first. For Flush and OnePair the end is Flush
    /// although OnePair is listed last, so the position in the allowed list does not decide.
    /// </summary>
    public static TheoryData<Combination[], Combination, Combination> RestrictionOrders => new()
    {
        // allowed, first plate, last plate
        { [], Combination.HighCard, Combination.FlushFive },
        { [Combination.Flush, Combination.OnePair], Combination.HighCard, Combination.Flush },
        { [Combination.FlushFive], Combination.HighCard, Combination.FlushFive },
        { [Combination.HighCard], Combination.OnePair, Combination.HighCard },
    };

    [Theory]
    [MemberData(nameof(RestrictionOrders))]
    public void The_plates_end_on_the_last_combination_the_attack_still_allows(Combination[] allowed, Combination first, Combination last)
    {
        var order = AttackPresentations.RestrictionOrder(allowed);

        Assert.Equal(13, order.Distinct().Count());
        Assert.DoesNotContain(Combination.None, order);
        Assert.Equal((first, last), (order[0], order[^1]));
    }

    /// <summary>
    /// The values fit 20 plus a quarter of the height cubed, rounded down: 3 gives 27 / 4 = 6, so
    /// 26, and 10 gives 250, so 270. That 270 is also where the limit starts in the rows of attacks
    /// 125 and 141.
    /// </summary>
    [Theory]
    [InlineData(0UL, 20UL)]
    [InlineData(3UL, 26UL)]
    [InlineData(10UL, 270UL)]
    [InlineData(100UL, 250020UL)]
    public void The_raised_limit_counts_up_from_the_limit_the_block_has_without_the_attack(ulong height, ulong limit) =>
        Assert.Equal(limit, AttackPresentations.LimitWithoutAttack(height));

    public static TheoryData<uint, float, bool, string> VanishingCases => new()
    {
        // attack id, seconds into the attack when hand card h1 and the attack card vanish, h1 destroyed (else switched
        // off), the shake each hit card gets
        { 130, 2.2f, true, "AttackZibbet130" },
        { 143, 3.2f, true, "AttackZibbet143" },
        { 143, 3.2f, false, "AttackZibbet143" },
    };

    /// <summary>
    /// Two cards are hit, but h1 vanishes before the shake, so exactly one shake is left for h0.
    /// The 136 placed second has to record "balance 0", which shows that the attack went on past
    /// the disturbed step.
    /// </summary>
    [Theory]
    [MemberData(nameof(VanishingCases))]
    public void Cards_that_vanish_mid_attack_are_left_alone_and_the_attack_goes_on_to_its_end(uint protoId, float vanishAfter,
        bool destroyed, string perCardShake)
    {
        _world.Visual.SetAffectedData([_world.Hand.Card("h0").Card, _world.Hand.Card("h1").Card], protoId);
        var message = ReceivedAttackWorld.Message(applied: true, protoId, 136);
        _world.Context.CurrentGameData!.attackMessage = message;
        var routine = _world.Visual.ShowOpponentAttack(message, true);
        // Counted from the start of the whole attack, unlike the glow times, which count from the
        // step: 2.2 seconds are 132 frames.
        _world.Hand.World.Frames((int)(vanishAfter * 60));

        // A defence destroys the attack card while the hand loses a card.
        var gone = _world.Hand.Card("h1").SceneObject;
        if (destroyed) SceneObject.Destroy(gone);
        else gone.SetActive(false);
        _world.Visual.RemoveZibbet(_world.Visual.ZibbetCards[0], true);
        _world.Hand.World.RunUntil(() => !routine.IsRunning, 3000);

        Assert.Equal(1, _world.Shakes.Profiles.Count(p => p == perCardShake));
        Assert.Contains("balance 0", _world.Table.Calls);
        Assert.Equal(MultiplayerEventState.Default, _world.Visual.CurrentState);
        // The log is searched as well, so that an error reported there fails the test even if the
        // attack reached its end.
        Assert.DoesNotContain(_world.Hand.World.Logs.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the scoring itself records the ban, which the test of the plate alone sets by hand. It
    /// needs both an applied attack and the ban's card in the row; with either missing, nothing is
    /// recorded and no plate moves.
    /// </summary>
    [Theory]
    [InlineData(true, true, "plate anim OnePair 4-1", "OnePair")]
    [InlineData(true, false, "-", "-")]
    [InlineData(false, true, "-", "-")]
    public void The_scoring_bans_the_layouts_best_combination_before_its_steps_when_the_ban_is_on_display(bool applied, bool cardShown,
        string plate, string recorded)
    {
        var message = ReceivedAttackWorld.Message(applied, cardShown ? [Client.Backend.Records.ZibbetIds.ComboBan] : [127]);
        _world.Receive(message);
        // Drops what the showing of the attack recorded, so that only the scoring's own plate
        // calls are compared.
        _looks.Clear();
        var layout = _world.Hand.Hand.HandCards.Take(2).ToArray();

        _world.Hand.World.Run(_world.Hand.Scoring.PlayScoringAnimation(layout, [], [], new Dictionary<Combination, float>()), 3000);

        Assert.Equal(plate, _looks.Count == 0 ? "-" : string.Join(", ", _looks));
        var banned = _world.Visual.GetAffectedCombo(Client.Backend.Records.ZibbetIds.ComboBan);
        Assert.Equal(recorded, banned.Count == 0 ? "-" : string.Join(" ", banned));
    }

    /// <summary>
    /// The message names hit cards by attack id. At block start an applied attack stores h0, h1 and
    /// h2 under 123, 127 and 128. 130 stays empty because d7 is not in the hand, 140 stays empty
    /// although it names hand cards, and 135 and 143 are not named at all. An attack that was not
    /// applied stores nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "123:h0 127:h1 128:h2 135:- 143:- 130:- 140:-")]
    [InlineData(false, "123:- 127:- 128:- 135:- 143:- 130:- 140:-")]
    public void Block_start_records_the_hand_cards_an_applied_attack_names_for_its_hand_effects(bool applied, string expected)
    {
        var message = ReceivedAttackWorld.Message(applied, 123, 127, 128, 130, 140);
        message.affected = new() { ["123"] = ["h0"], ["127"] = ["h1"], ["128"] = ["h2"], ["130"] = ["d7"], ["140"] = ["h0", "h1"] };
        var data = _world.Context.CurrentGameData!;
        data.attackMessage = message;

        _world.Context.LocalGameEvents.RaiseBlockStarted(data, true);

        var records = new uint[] { 123, 127, 128, 135, 143, 130, 140 }
            .Select(id => $"{id}:{(_world.Visual.GetAffectedData(id) is { Count: > 0 } ids ? string.Join(",", ids) : "-")}");
        Assert.Equal(expected, string.Join(" ", records));
        // h2 is named under 128, and it counts as flipped only when the attack was applied.
        Assert.Equal(applied, _world.Visual.CheckCardFlipped("h2"));
    }

    /// <summary>
    /// Dealing six new cards is still under way when the attack starts. The first table call comes
    /// from 136's effect, and by then all six must be in the hand and locked; they can be selected
    /// again once the routine has ended.
    /// </summary>
    [Fact]
    public void An_attack_shown_while_the_hand_is_dealt_waits_for_the_cards_and_locks_them_all()
    {
        _world.Hand.Hand.Initialize(HandWorld.Cards(6), null);
        var message = ReceivedAttackWorld.Message(applied: true, 136);
        _world.Context.CurrentGameData!.attackMessage = message;

        var routine = _world.Visual.ShowOpponentAttack(message, true);
        _world.Hand.World.RunUntil(() => _world.Table.Calls.Count > 0, 3000);

        Assert.Equal(6, _world.Hand.Hand.HandCards.Count);
        Assert.All(_world.Hand.Hand.HandCards, c => Assert.False(c.CanBeSelected));
        _world.Hand.World.RunUntil(() => !routine.IsRunning, 3000);
        Assert.All(_world.Hand.Hand.HandCards, c => Assert.True(c.CanBeSelected));
    }
}
