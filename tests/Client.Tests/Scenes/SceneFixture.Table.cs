using Client.Backend.Records;
using Client.BlockStack.Receipt;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.GamePanels.Gameplay;
using Client.Session.Game;
using Client.Tests.Content;
using Runtime.Core;
using Runtime.UIDocuments;

namespace Client.Tests.Scenes;

/// <summary>The table played by clicks: the entry scene's team choice, a click given again until it takes, and a block of
/// the own game (five cards picked, played, scored and claimed through the receipt).</summary>
public sealed partial class SceneFixture
{
    /// <summary>Generous bounds: a scored block takes a few hundred frames, a wait ends as soon as its condition holds.</summary>
    public const int ScoringFrames = 6000;

    /// <summary>
    /// Five cards clicked right to left (pairs and higher groups first, then the highest ranks: a layout that beats the
    /// early blocks' limits); the preview names a combination, the played cards are the picked ones, the scoring ends on
    /// the engine's score and the printed receipt's claim starts the next block. Gives the receipt.
    /// </summary>
    public FinalTextUI PlayScoreAndClaim(BlockSessionContext context)
    {
        var hand = UntilFound<PlayingHandController>(600);
        Until(() => context.State == GameState.WaitingForPlayerInput && hand.HandCards.Count == 8, 1800, "a dealt hand waiting for a play");
        Combination? preview = null;
        Card[]? played = null;
        ulong? engineScore = null;
        var scored = false;
        hand.OnCombinationPreview += c => preview = c;
        context.LocalGameEvents.OnHandPlayed += cards => played = cards;
        context.LocalGameEvents.OnBlockFinalized += b => engineScore = b.score;
        context.LocalGameEvents.OnHandAnimationFinished += () => scored = true;

        var picked = hand.HandCards.GroupBy(c => c.Rank).OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key).SelectMany(g => g)
            .Take(5).OrderByDescending(c => c.Transform.Position.X).ToList();
        // A click the table is not ready for yet (an attack being presented) is given again.
        foreach (var card in picked) ClickUntil(card, () => hand.SelectedCards.Contains(card), "the selection of card " + card.ID);
        Assert.True(preview is { } shown && (int)shown >= 0, "The preview names no combination");

        ClickUntil(UntilFound<GameplayPanelUI>(60).playButton!, () => played != null, "the play");
        // Played left to right as they lay in the hand.
        Assert.Equal(picked.AsEnumerable().Reverse().Select(c => c.ID), played!.Select(c => c.uniqueId));
        Until(() => scored, ScoringFrames, "the end of the scoring");
        Assert.Equal(engineScore, (ulong?)Find<LayoutAnimationController>()!.ShownScore);
        Until(() => context.State == GameState.ShowingBlockResult, ScoringFrames, "the block's result");

        var receipt = UntilFound<FinalTextUI>(3600, r => r.CanClaim);
        ClickUntil(receipt._claimButton!, () => context.State is GameState.ShowingBlockExit or GameState.BlockStarting, "the claim");
        return receipt;
    }

    /// <summary>The team choice of the entry scene: no team, picked and confirmed.</summary>
    public void ChooseNoTeam()
    {
        var teams = UntilFound<global::Client.Content.Teams.SelectTeamController>(300);
        Step(70);
        this.Click(teams.BackButton!);
        Step(30);
        this.Click(teams.PickModal!.Q<global::Client.Presentation.Widgets.CustomButton>("ButtonConfirm")!.innerButton);
        Step(30);
        this.Click(teams.ConfirmModal!.Q<global::Client.Presentation.Widgets.CustomButton>("ButtonConfirm")!.innerButton);
    }

    /// <summary>Clicks <paramref name="target"/> until <paramref name="taken"/> holds, at most three times, each given
    /// <paramref name="frames"/> frames to take effect.</summary>
    public void ClickUntil(Component target, Func<bool> taken, string what, int frames = 180)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Click(target);
            for (var frame = 0; frame < frames; frame++)
            {
                if (taken()) return;
                Step();
            }
        }
        if (!taken()) throw new Xunit.Sdk.XunitException($"Three clicks on {target.SceneObject.Name} did not give {what} (frame {Frame}). Last log lines:\n" + Tail(120));
    }

    /// <summary>Calls <paramref name="watch"/> once a frame, after the frame's routines and late updates, until disposed.</summary>
    public IDisposable EachFrame(Action watch) => _loop.AddPhaseHandler(FramePhase.EndOfFrame, watch);
}
