/*
 * Checks what a PlayingBlock shows for a game: names, required and current scores, the limit and
 * score columns, the coin burst, the team mark and the loading look. Blocks come from a
 * BlockTemplate inside a StackWorld, which supplies the loop, session context, own game and
 * captured logs. The usual order is SetContext, then Init with the game's data, then a score
 * update or limit animation. Columns move over time, so those tests run frames before reading
 * weights. The name and score fraction rules are static and tested without a block.
 */
using Client.Backend.Records;
using Client.BlockStack;
using Client.BlockStack.Blocks;
using Client.Session.Game;
using Runtime.Core;

namespace Client.Tests.BlockStack;

public sealed class PlayingBlockTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each case, so worlds are not
    /// shared, and Dispose ends the one in use.
    /// </summary>
    private readonly StackWorld _world = new(games: 12, ownAt: 4);

    public void Dispose() => _world.Dispose();

    private PlayingBlock NewBlock() => SceneObject.Instantiate<PlayingBlock>(new BlockTemplate())!;

    /// <summary>
    /// The cut at the at sign comes first, and the length is counted on what remains. Above
    /// fourteen characters the first four and last five are kept around three dots: fifteen letters
    /// become "abcd...klmno", fourteen stay whole. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("alice@example.org", "alice")]
    [InlineData("abcdefghijklmno", "abcd...klmno")]
    [InlineData("abcdefghijklmn", "abcdefghijklmn")]
    [InlineData("abcdefghijklmnopqrstu@x", "abcd...qrstu")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void User_names_are_cut_at_the_at_sign_and_shortened_past_fourteen_characters(string? name, string shown) =>
        Assert.Equal(shown, BlockNumbers.ShortUserName(name));

    /// <summary>
    /// Three conditions must hold together: the own block, an applied attack and a zibbet with
    /// protoId 141 in it. Then the limit follows from the height (10 gives 270); if one is missing,
    /// the game's own 999 is shown.
    /// </summary>
    [Theory]
    [InlineData(10UL, true, true, true, 270UL)]
    [InlineData(3UL, true, true, true, 26UL)]
    [InlineData(10UL, true, false, true, 999UL)]
    [InlineData(10UL, false, true, true, 999UL)]
    [InlineData(10UL, true, true, false, 999UL)]
    public void The_own_block_under_an_applied_limit_attack_shows_the_limit_without_it(ulong height, bool ownBlock, bool applied, bool zibbet141, ulong shown)
    {
        var block = NewBlock();
        block.SetContext(_world.Context);
        var address = ownBlock ? _world.Own.address! : "0:other";
        var game = new GameData
        {
            address = address, height = height, limit = 999,
            attackMessage = new AttackMessage { applied = applied, zibbets = [new Zibbet { protoId = zibbet141 ? 141u : 140u }] },
        };

        block.Init(address, game, false);

        Assert.Equal(shown, block.requiredScore);
        // The replaced limit lives only in the block; the game record it was given must stay
        // untouched.
        Assert.Equal(999UL, game.limit);
        Assert.Equal("<sprite=12>" + shown, block._requiredScoreTMP!.Text);
    }

    [Fact]
    public void Scores_and_heights_above_float_precision_are_written_exactly()
    {
        // No context is set here, so Init and UpdateScore also have to work without one.
        var block = NewBlock();
        const ulong big = 9_007_199_254_740_993UL; // 2^53 + 1: a float or a double would round it
        block.Init("0:big", new GameData { address = "0:big", height = big, limit = big }, false);
        block.UpdateScore(big - 2);

        Assert.Equal(big.ToString(), block._blockCountTMP!.Text);
        Assert.Equal("<sprite=12>9007199254740993", block._requiredScoreTMP!.Text);
        Assert.Equal("<sprite=13>9007199254740991", block._currentScoreTMP!.Text);
    }

    /// <summary>
    /// Up to twice the limit the fraction is score / (2 × limit), so 100 of 100 gives 0.5. Beyond
    /// that it is 1 + (score - limit) / (best - limit): 201 gives 1 + 101 / 900 = 1.1122, a step up
    /// from the 1.0 at 200. It is capped at 2, which is also the answer where a division would fail
    /// or mislead: a limit of 0 with some score, or a best not above the limit.
    /// </summary>
    [Theory]
    [InlineData(100UL, 100UL, 1000UL, 0.5f)]
    [InlineData(200UL, 100UL, 1000UL, 1.0f)]
    [InlineData(201UL, 100UL, 1000UL, 1.1122f)]
    [InlineData(1000UL, 100UL, 1000UL, 2.0f)]
    [InlineData(5000UL, 100UL, 1000UL, 2.0f)]
    [InlineData(50UL, 0UL, 1000UL, 2.0f)]
    [InlineData(0UL, 0UL, 1000UL, 0f)]
    [InlineData(500UL, 100UL, 100UL, 2.0f)]
    [InlineData(500UL, 100UL, 50UL, 2.0f)]
    public void The_score_fraction_is_finite_and_at_most_two(ulong score, ulong limit, ulong best, float expected)
    {
        var f = PlayingBlockVisuals.ScoreFraction(score, limit, best);
        Assert.True(float.IsFinite(f));
        Assert.Equal(expected, f, 3);
    }

    /// <summary>
    /// Distances are held between 0 and 2, and the column's weight is 50 times the stored distance,
    /// so asking for 3 stores 2 and weighs 100.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(1.5f, 1.5f, true)]
    [InlineData(3f, 2f, true)]
    [InlineData(-1f, 0f, false)]
    public void Overheat_distances_are_clamped_and_glow_past_the_limit(float asked, float stored, bool glows)
    {
        var block = NewBlock();
        var column = block.PlayingBlockVisuals!._scoreColumn!;

        column.ColumnOverheatTest!.ChangeDistance(asked, true);

        Assert.Equal(stored, column.ColumnOverheatTest.Distance);
        Assert.Equal(stored * 50f, column.Weight, 3);
        Assert.Equal(glows, column.ColumnOverheatTest.GlowShown);
    }

    [Fact]
    public void Score_updates_raise_the_limit_column_and_the_score_column_only_once_a_block_was_finalized()
    {
        var block = NewBlock();
        block.SetContext(_world.Context);
        block.Init("0:x", new GameData { address = "0:x", height = 3, limit = 100 }, false);
        var visuals = block.PlayingBlockVisuals!;

        block.UpdateScore(150);
        _world.Loop.RunFrames(60);
        Assert.Equal(50f, visuals.LimitWeight, 1);
        // With maxScore not yet set, the score column stays at zero although 150 is already over
        // the limit of 100.
        Assert.Equal(0f, visuals.ScoreWeight);

        // With a best score of 1000, 201 against a limit of 100 gives the fraction 1.1122 and a
        // weight of about 55.6, past the point where the glow appears.
        visuals.maxScore = 1000;
        block.UpdateScore(201);
        _world.Loop.RunFrames(60);
        Assert.Equal(1.1122f * 50f, visuals.ScoreWeight, 1);
        Assert.True(visuals._scoreColumn!.ColumnOverheatTest!.GlowShown);
    }

    [Fact]
    public void A_refused_order_upload_is_logged_and_the_row_goes_back_to_the_sessions_order()
    {
        var block = NewBlock();
        block.SetContext(_world.Context);
        _world.Info.CurrentGameData = new GameData { address = _world.Own.address, zibbets_owned = [new Zibbet { uniqueId = "z1" }] };
        block.Init(_world.Own.address!, _world.Info.CurrentGameData, false);
        // The upload fails by throwing, and OnCardsChanged must catch that itself: the test
        // expects a log line and no exception.
        block.OrderUploader = _ => throw new InvalidOperationException("order refused");
        var logs = _world.Logs;
        // Setting up the block may already have logged this line, so only the difference across
        // the call counts.
        var before = logs.Lines.Count(l => l == "ZIBBETS OWNED CHANGED TO - 1");

        // The row reports no cards while the session still owns one zibbet. The "1" in the logged
        // line therefore shows that the session's order was taken back, not the empty one.
        var e = Record.Exception(() => block.OnCardsChanged([]));
        var resynced = logs.Lines.Count(l => l == "ZIBBETS OWNED CHANGED TO - 1") - before;

        Assert.Null(e);
        Assert.Contains(logs.Lines, l => l.Contains("[PlayingBlock] The zibbet order could not be saved: order refused", StringComparison.Ordinal));
        Assert.Equal(1, resynced);
    }

    [Theory]
    [InlineData(20UL, 270UL)]
    [InlineData(40UL, 40UL)]
    public void The_limit_raise_counts_up_jumps_and_leaves_the_limit_column_flat(ulong from, ulong to)
    {
        var block = NewBlock();
        block.SetContext(_world.Context);
        // The block already holds the final limit before the animation starts; the starting figure
        // reaches it only through the animation's first argument.
        block.Init("0:x", new GameData { address = "0:x", height = 10, limit = to }, false);
        var visuals = block.PlayingBlockVisuals!;
        var weights = new List<float>();
        var texts = new List<string>();

        var raise = visuals.UpdateLimitColumnWithAnim(from, to);
        // Weight and text are sampled after every frame, because the end state alone cannot show
        // the rise. The bound of 400 frames turns an animation that never ends into a failed
        // assertion below.
        for (var i = 0; i < 400 && !raise.IsCompleted; i++)
        {
            _world.Loop.RunFrame();
            weights.Add(visuals.LimitWeight);
            texts.Add(block._requiredScoreTMP!.Text);
        }

        Assert.True(raise.IsCompletedSuccessfully);
        Assert.Equal(0f, visuals.LimitWeight, 3);
        Assert.Equal("<sprite=12>" + to, block._requiredScoreTMP!.Text);
        Assert.Equal(to, block.requiredScore);
        // With equal limits there is nothing to raise, so the column must stay at exactly zero
        // over the first 50 samples. Otherwise it has to pass 90 on the way, though it ends at
        // zero again.
        if (from == to) Assert.True(weights.Take(50).All(w => w == 0f));
        else
        {
            Assert.Contains(weights, w => w > 90f);
            Assert.True(texts.Distinct().Count() > 10, "the required score was not counted up");
        }
    }

    [Fact]
    public void Coins_burst_from_the_limit_column_as_its_raised_limit_jumps()
    {
        var block = NewBlock();
        block.SetContext(_world.Context);
        block.Init("0:x", new GameData { address = "0:x", height = 10, limit = 120 }, false);
        // Inactive objects are searched too, so the burst is found whether or not it is switched
        // on yet.
        var burst = block.SceneObject.GetComponentsInChildren<Runtime.Rendering.Particles.ParticleSystem>(includeInactive: true)
            .Single(p => p.SceneObject.Name == "Limit Burst");
        var coins = new List<int>();

        var raise = block.PlayingBlockVisuals!.UpdateLimitColumnWithAnim(20, 120);
        for (var i = 0; i < 400 && !raise.IsCompleted; i++)
        {
            _world.Loop.RunFrame();
            coins.Add(burst.ParticleCount);
        }

        // The first sample must be empty: the coins belong to the jump, not to the start of the
        // animation.
        Assert.Equal(0, coins[0]);
        Assert.True(coins.Max() >= 10, $"at most {coins.Max()} coins burst");
    }

    [Fact]
    public void The_team_mark_shows_for_tournament_games_and_the_loading_look_while_loading()
    {
        var block = NewBlock();
        block.Init("0:x", new GameData { address = "0:x", tournamentAvailable = true }, true);
        Assert.True(block._teamMark!.ActiveSelf);
        Assert.True(block.PlayingBlockVisuals!.LoadingShown);

        // The same block is initialised again, so the second Init must switch off what the first
        // one switched on.
        block.Init("0:x", new GameData { address = "0:x" }, false);
        Assert.False(block._teamMark.ActiveSelf);
        Assert.False(block.PlayingBlockVisuals.LoadingShown);
    }
}
