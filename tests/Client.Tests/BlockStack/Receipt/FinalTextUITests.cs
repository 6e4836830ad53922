/*
 * Exercises a FinalTextUI receipt assembled by hand from plain scene objects, without its full
 * template. The constructor wires labels, button and marks, and Show starts the routine returned
 * by Init and runs two frames, enough for the button, texts and result lines that most tests read.
 * Tests with a typer wait for IsPrinted instead, and a claim starts the putting away that
 * IsPuttingAway reports. Names of zibbets and combinations come through ReceiptNames, which the
 * locale test backs with a fake engine and the failure test with a throwing function.
 */
using Client.Backend.Records;
using Client.BlockStack.Receipt;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Timing;

namespace Client.Tests.BlockStack.Receipt;

/// <summary>The receipt's button, marks and claim, on a receipt without its paper clip.</summary>
[Collection(Presentation.PresentationLoopCollection.Name)]
public sealed class FinalTextUITests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the loop exists before the scene
    /// objects are created.
    /// </summary>
    private readonly GameLoop _loop = new(new ManualFrameClock(0.1));
    private readonly BlockSessionContext _context;
    private readonly FinalTextUI _receipt;

    public FinalTextUITests()
    {
        _context = new SceneObject("view").AddComponent<BlockSessionContext>();
        var root = new SceneObject("receipt");
        var button = new SceneObject("button", root);
        var image = button.AddComponent<UIImage>();
        _receipt = root.AddComponent<FinalTextUI>(f =>
        {
            f._sessionContext = _context;
            f._claimButton = button.AddComponent<UIButton>(b => b.TargetGraphic = image);
            f._buttonTMP = new SceneObject("caption", root).AddComponent<RichTextLabel>();
            f._blockCountTMP = new SceneObject("count", root).AddComponent<RichTextLabel>();
            f._rewards = [new SceneObject("reward", root).AddComponent<RichTextLabel>()];
            f._buttonRewardsObject = new SceneObject("reward mark", root);
            f._wastedObjects = [new SceneObject("wasted", root)];
            // A constant time makes the date and time labels predictable; 21:05 has to be written
            // as 09:05PM.
            f.Now = static () => new DateTime(2026, 12, 18, 21, 5, 0);
            f._dateText = new SceneObject("date", root).AddComponent<RichTextLabel>();
            f._timeText = new SceneObject("time", root).AddComponent<RichTextLabel>();
        });
        _loop.RunFrames(1);
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// Init only yields a routine; nothing is shown until the receipt runs it over the following
    /// frames.
    /// </summary>
    private void Show(CalculatedBlock block)
    {
        _receipt.StartRoutine(_receipt.Init(block));
        _loop.RunFrames(2);
    }

    /// <summary>
    /// The finalized flag picks the colour, the marks and between a retry and a claim. The total
    /// matters only for the caption of a finalized block, where a negative one such as -5 turns the
    /// claim into taking a credit. Spectator mode changes nothing but the button's visibility.
    /// </summary>
    [Theory]
    [InlineData(true, 12L, GameSessionController.GameMode.Game, "Claim reward", "#3FAF6C", true)]
    [InlineData(false, 0L, GameSessionController.GameMode.Game, "Retry", "#C8553D", true)]
    [InlineData(true, -5L, GameSessionController.GameMode.Game, "Take a credit", "#3FAF6C", true)]
    [InlineData(true, 12L, GameSessionController.GameMode.Spectator, "Claim reward", "#3FAF6C", false)]
    public void The_button_follows_the_finalized_flag_and_the_total_and_hides_for_a_spectator(bool finalized, long total,
        GameSessionController.GameMode mode, string caption, string color, bool shown)
    {
        _context.Mode = mode;
        // Score 10 over limit 5 stays the same in the unfinalized case, so it is the flag and not
        // a comparison of the figures that decides.
        Show(new CalculatedBlock { height = 2_049, score = 10, limit = 5, finalized = finalized, reward = new CalculatedBlockReward { total = total } });

        Assert.Equal(caption, _receipt._buttonTMP!.Text);
        Assert.Equal(Color.FromHex(color), _receipt._claimButton!.TargetGraphic!.Color);
        Assert.Equal(shown, _receipt._claimButton.SceneObject.ActiveSelf);
        Assert.Equal(finalized, _receipt._buttonRewardsObject!.ActiveSelf);
        Assert.Equal(!finalized, _receipt._wastedObjects[0].ActiveSelf);
        Assert.Equal("2049", _receipt._blockCountTMP!.Text);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), _receipt._rewards[0].Text);
        Assert.Equal(("DEC18'26", "09:05PM"), (_receipt._dateText!.Text, _receipt._timeText!.Text));
    }

    [Fact]
    public void A_claim_tells_the_view_then_the_receipts_listeners_once_per_receipt()
    {
        var order = new List<string>();
        _context.LocalUIEvents.OnClaimRewardClicked += () => order.Add("view");
        _receipt.OnClaimClickButton += () => order.Add("receipt");
        Show(new CalculatedBlock { score = 10, limit = 5, finalized = true });

        // The first claim comes through the button and the second directly through its handler, so
        // the guard against claiming twice must sit in the receipt and not only in the hidden
        // button.
        _receipt._claimButton!.Click();
        _receipt.OnClickClaimButton();
        _loop.RunFrames(3);

        Assert.Equal(["view", "receipt"], order);
        Assert.False(_receipt._claimButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_claim_clears_the_paper_at_once_on_a_slow_frame_clock_and_the_next_receipt_still_types_its_texts_in_full()
    {
        // The paper's rule is its longest text; the clock's frames (0.1 s) are far longer than a letter's delay.
        var rule = new string('-', 46);
        var ruleLabel = new SceneObject("rule", _receipt.SceneObject).AddComponent<RichTextLabel>(l => l.Text = rule);
        // At 0.004 s a letter, the 46 dashes need 0.184 s, less than two frames of 0.1 s. Several
        // letters therefore have to be handled in one frame to keep that pace.
        var typer = _receipt.SceneObject.AddComponent<Client.Presentation.Text.TextTyper>(t => t.charDelay = 0.004f);
        typer.AddText(ruleLabel);
        _receipt._textTyper = typer;
        Show(new CalculatedBlock { height = 1, score = 10, limit = 5, finalized = true });
        Assert.True(_loop.RunUntil(() => _receipt.IsPrinted, 100), "the receipt never printed");

        _receipt.OnClickClaimButton();

        // A letter a frame kept the paper out for 4.7 s here.
        Assert.True(_loop.RunUntil(() => !_receipt.IsPuttingAway, 6), "the paper was not put away promptly after the claim");
        Assert.Equal("", ruleLabel.Text);
        Show(new CalculatedBlock { height = 2, score = 10, limit = 5, finalized = true });
        Assert.True(_loop.RunUntil(() => _receipt.IsPrinted, 100), "the next receipt never printed");
        // The label was emptied by the claim, so the full rule can only return if the typer keeps
        // the text apart from what the label shows.
        Assert.Equal(rule, ruleLabel.Text);
    }

    // A zibbet's scoring step and a combination's step, as the backend logs them.
    private static CalculatedBlock NamedBlock() => new()
    {
        height = 3, score = 40, limit = 30, finalized = true,
        reward = new CalculatedBlockReward { baseBlockReward = 4, total = 4 },
        calculationLog =
        [
            new CalculatedBlockLogItem
            {
                // This step has cards but no zibbet, which makes it the combination's step; the
                // next one carries a zibbet and is named after it.
                action = AnimationActionType.AddScore,
                cards = [new Card { uniqueId = "a", rank = 9, value = 9 }, new Card { uniqueId = "b", rank = 9, value = 9 }],
            },
            new CalculatedBlockLogItem { action = AnimationActionType.AddTempMult, zibbets = [new Zibbet { protoId = 3, value = 4 }], value = 4 },
        ],
    };

    // The receipt the game builds carries no namers of its own: names and captions come from the tables.
    [Theory]
    [InlineData("en", "+4 Mult for each scored Spades card", "Combo Pair", "Claim reward")]
    [InlineData("ar", "+4 مضاعف لكل ورقة البستوني محتسبة", "التركيبة زوج", "استلم المكافأة")]
    [InlineData("fa", "+4 ضریب برای هر کارت پیک امتیازدار", "ترکیب جفت", "دریافت پاداش")]
    public void The_games_receipt_names_its_zibbets_and_combination_and_captions_itself_in_the_selected_locale(string locale, string zibbet,
        string combo, string claim)
    {
        var service = Runtime.Localization.LocalizationService.LoadFromResources();
        Assert.True(service.TrySelectLocale(locale));
        // The labels hold formatted text, so the expected strings go through the same formatter
        // with the same locale before they are compared.
        string Shaped(string text) => Client.Session.Shared.CustomUtils.GetFormattedString(text, locale);
        var helper = new SceneObject("descriptions").AddComponent<Client.Presentation.Localization.CardsLocalizedDescriptionHelper>(h => h.Localization = service);
        _receipt.Localization = service;
        _receipt.Names = new ReceiptNames { Localization = service, Names = Client.Presentation.Tooltips.TooltipsLocalize.CreateDefault(service) };
        Tests.Backend.FakeEngine.Install();
        // No LayoutCombination is set on the names, so the combination is asked of the engine.
        // Combination 1 is the one expected as a pair, and other methods get an error.
        Tests.Backend.FakeEngine.SyncHandler = (method, _) => method == "zibbetgame.get_layout_combo"
            ? Tests.Backend.FakeEngine.Data(null, """{"combination":1,"mult_perm":1}""")
            : Tests.Backend.FakeEngine.Error(null, "unknown method: " + method);
        try
        {
            Show(NamedBlock());
        }
        finally
        {
            // The engine is reached through static members and the helper lives in the scene, so
            // both are cleared even when Show throws; otherwise later tests would meet them.
            Tests.Backend.FakeEngine.Reset();
            Client.Backend.Native.Engine.Unbind();
            SceneObject.Destroy(helper.SceneObject);
        }

        var names = _receipt.ResultInfos.Select(l => l.Name).ToList();
        Assert.Contains(Shaped(zibbet), names);
        Assert.Contains(Shaped(combo), names);
        // Rules out the fallbacks as well: a name beginning with "Zibbet " or a combination line
        // holding the bare caption would mean that the tables were not used.
        Assert.DoesNotContain(names, n => n != null && (n.StartsWith("Zibbet ", StringComparison.Ordinal) || n.TrimEnd() == Shaped("Combo")));
        Assert.Equal(Shaped(claim), _receipt._buttonTMP!.Text);
    }

    [Fact]
    public void A_layout_the_backend_cannot_name_leaves_the_combination_line_without_a_name_and_warns()
    {
        using var log = Runtime.Logging.LogCapture.Start();
        _receipt.Names = new ReceiptNames
        {
            LayoutCombination = _ => throw new Client.Backend.Native.EngineException("connection lost: test", Client.Backend.Native.EngineErrorKind.ConnectionLost),
        };
        // The default texts give known captions, independent of a selected locale.
        _receipt.Texts = new ReceiptTexts();
        Show(NamedBlock());
        // The trailing space is what remains of caption, space and name when the name is empty:
        // the failed lookup costs the name, not the line.
        Assert.Contains("Combo ", _receipt.ResultInfos.Select(l => l.Name));
        Assert.True(log.Contains(Runtime.Logging.LogLevel.Warning, "[FinalTextUI] No combination name for a layout of 2 cards"));
    }

    /// <summary>
    /// The result is the smaller of the store's count and the start count minus the piles, not
    /// below zero: 5 in store, 5 at start and 3 piles give 2, and 6 at start with 7 piles gives 0.
    /// A start count of 0 means it was not recorded, so the store's count stands.
    /// </summary>
    [Theory]
    // discards the view's store counts now, the block's start, piles in the block's record, unspent
    [InlineData(3, 5, 2, 3)] // the own game: the store followed every discard
    [InlineData(5, 5, 3, 2)] // a watched game: its discards reached the view only in the record
    [InlineData(1, 5, 2, 1)] // an attack took discards away during the own block
    [InlineData(5, 6, 7, 0)]
    [InlineData(2, 0, 0, 2)] // a store that never saw the block start keeps its count
    public void The_unspent_discards_are_the_smaller_of_the_store_and_the_blocks_own_piles(int store, int atStart, int piles, int unspent)
    {
        var storage = new SceneObject("store").AddComponent<PlayerInfoStorage>(p =>
        {
            p.DiscardsCount = store;
            p.DiscardsAtBlockStart = atStart;
        });
        // Only the number of piles matters, so they are left empty.
        var block = new CalculatedBlock { discards = [.. Enumerable.Range(0, piles).Select(_ => new List<Card>())] };

        Assert.Equal(unspent, FinalTextUI.UnspentDiscards(storage, block));
    }
}
