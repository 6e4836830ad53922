using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Intake;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.OwnAttack;
using Client.Session.Game;
using Client.Session.Options;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.GamePanels.OwnAttack;

/// <summary>
/// The own attack in the game scene against the embedded engine: a bot sleeps right above the player, the player's
/// game is given an attack zibbet when its first hand is dealt, and a played layout's attack step spins the stack home
/// and hits the block above. The picking attack (203) waits for a click on an enemy zibbet; the instant attack (142)
/// chains the zibbets chosen when the layout was sent.
/// </summary>
[Trait("Lane", "3")]
public sealed class OwnAttackSceneTests
{
    /// <summary>The new game starts owning the attack zibbet; the bot above holds 2 and 3, the other bots hold still.</summary>
    private static SceneRunOptions Options(uint attackZibbet, bool windowed = false) => new()
    {
        SeedGame = GameSeed.Parse("20:" + attackZibbet.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        WorldScenario = "above:2,3",
        WorldPace = (3600, 3600),
        Windowed = windowed,
        DrawShotsOnly = windowed,
    };

    /// <summary>What the run saw of the attack: the states it passed, the pick it was asked for, the hit and the scoring's end.</summary>
    private sealed class Seen
    {
        public int Attacks;
        public IReadOnlyList<ZibbetCard>? Pick;
        public int PickedAt = -1, HitAt = -1, ScoredAt = -1;
    }

    /// <summary>Enters the game, selects five cards and plays them.</summary>
    private static Seen PlayFive(SceneFixture app)
    {
        var context = app.EnterTheGame();
        var seen = new Seen();
        var visual = app.UntilFound<MultiplayerEventsVisual>(60);
        visual.OnCurrentStateChanged += s => { if (s == MultiplayerEventState.Attack) seen.Attacks++; };
        var own = (visual.Presentations as WithOwnAttack)?.Own ?? throw new Xunit.Sdk.XunitException("no own attack presentation in the game view");
        own.OnPickAwaited += cards => seen.Pick = cards;
        own.OnPicked += _ => seen.PickedAt = app.Frame;
        own.OnHitShown += _ => seen.HitAt = app.Frame;
        context.LocalGameEvents.OnHandAnimationFinished += () => seen.ScoredAt = app.Frame;
        Assert.Contains(app.Logs.Lines, l => l.Contains("[GameSeeding] New game seeded with ", StringComparison.Ordinal));

        var hand = app.Find<PlayingHandController>()!;
        foreach (var card in hand.HandCards.Take(5)) app.ClickUntil(card, () => hand.SelectedCards.Contains(card), "the selection of card " + card.ID);
        var played = false;
        context.LocalGameEvents.OnHandPlayed += _ => played = true;
        app.ClickUntil(app.UntilFound<GameplayPanelUI>(60).playButton!, () => played, "the play");
        return seen;
    }

    private const int PromptTop = 468, PromptBottom = 528;

    [Fact]
    public void The_picking_attack_prompts_takes_a_click_on_a_zibbet_of_the_block_above_and_hits_it()
    {
        using var app = new SceneFixture(Options(203, windowed: true));
        app.MoveTo(new System.Numerics.Vector2(200, 480));
        var seen = PlayFive(app);

        app.Until(() => seen.Pick != null, 60 * 60, "the pick prompt");
        Assert.NotEmpty(seen.Pick!);
        // The stack has stopped; the cards stand on their block.
        app.Step(10);
        var prompt = app.Shot(Path.Combine(RepoPaths.FreshArtifacts("own-attack-203"), "attack-prompt.png"));
        // The attack waits for the pick: the scoring goes no further until the click.
        app.Step(90);
        Assert.Equal(-1, seen.ScoredAt);

        app.ClickUntil(seen.Pick![0], () => seen.PickedAt >= 0, "the pick", frames: 300);
        // Off the block again, as a player's hand leaves it after the tap.
        app.MoveTo(new System.Numerics.Vector2(200, 480));
        app.Until(() => seen.HitAt >= 0, 60 * 60, "the hit");
        app.Until(() => seen.ScoredAt >= 0, 60 * 60, "the scoring's end");
        Assert.Equal(1, seen.Attacks);
        // The prompt's band over the hand; the stack's names and the cards' sway above and below it differ from run to run.
        Assert.Null(Client.Tests.Golden.GoldenParts.Check("own-attack-prompt", prompt, Client.Tests.Golden.GoldenParts.Rows(PngImage.Load(prompt), PromptTop, PromptBottom)));
    }

    [Fact]
    public void The_instant_attack_flies_to_the_block_above_without_a_pick()
    {
        using var app = new SceneFixture(Options(142));
        var seen = PlayFive(app);

        app.Until(() => seen.HitAt >= 0, 60 * 60, "the hit");
        app.Until(() => seen.ScoredAt >= 0, 60 * 60, "the scoring's end");
        Assert.Null(seen.Pick);
        Assert.Equal(1, seen.Attacks);
    }

    [Fact]
    public void The_reward_of_an_attack_that_landed_shows_in_the_kill_feed()
    {
        // The autoplayer plays on: the bot above wakes when the instant attack reaches it and plays the block it
        // lands on, and the reward comes back with the player's next dealt game data.
        using var app = new SceneFixture(Options(142) with { Autoplay = true });
        var intake = app.UntilFound<MPEventsHelper>(6000);
        IReadOnlyList<KillFeedElement>? rows = null;
        intake.OnKillFeedShown += shown => rows = shown;
        app.Until(() => rows != null, 4 * SceneFixture.ScoringFrames, "the kill feed", every: 10);
        // The rows are laid out and their players named (read from the attacked game) a moment later.
        app.Step(30);

        var row = rows!.First(r => r.IsAlive);
        Assert.True(row.SceneObject.ActiveInHierarchy, "the kill feed's row is not shown");
        // The row names the attacked game's player, never its address.
        Assert.Matches(@"^[A-Za-z][A-Za-z0-9.]*$", row.Nickname!.Text);
        Assert.DoesNotMatch(@"^0:", row.Nickname.Text);
        Assert.Equal(KillFeedElement.DestroyedText, row.Result!.Text);
        Assert.True(row.RewardSection!.ActiveSelf && ulong.Parse(row.Reward!.Text, System.Globalization.CultureInfo.InvariantCulture) > 0,
            $"no reward on the kill feed's row: \"{row.Reward?.Text}\"");
        // The row's texts over its half-clear strip: the light name and the bright red result.
        Assert.True(row.Nickname.Color is { R: > 0.78f, G: > 0.78f, B: > 0.78f }, $"the name is not light: {row.Nickname.Color}");
        Assert.True(row.Result.Color is { R: > 0.78f, G: < 0.47f, B: < 0.47f }, $"the result is not bright red: {row.Result.Color}");
    }
}
