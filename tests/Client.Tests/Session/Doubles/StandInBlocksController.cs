/*
 * Drives the scroll-event bus of a BlockSessionContext without any real animation. Init has to
 * come first, as it stores the context and ties the player fetch to the bus's data updates.
 * StartBlockSequence and FinishBlockSequence then each run a routine that raises its events around
 * a pause. The starting routine and the fetch share InPlayersGettingRequest: the start does not
 * finish while a fetch is running, and StandInMenu polls the same flag.
 */
using System.Collections;
using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;

namespace Client.Tests.Session.Doubles;

/// <summary>
/// A block stack for the session core's tests: raises the bus events of the starting and finishing sequences
/// with short timed pauses, and plays the scroller's player-list fetch (a short pause) when
/// the view's game data change.
/// </summary>
public sealed class StandInBlocksController : Component, IBlocksController
{
    /// <summary>
    /// Null until Init; both sequence methods throw in that state instead of running without a bus.
    /// </summary>
    private BlockSessionContext? _context;

    public float StartingSeconds { get; set; } = 0.6f;
    public float FinishingSeconds { get; set; } = 0.5f;

    /// <summary>Gets the list of players; tests replace it.</summary>
    public Func<Task> PlayersFetch { get; set; } = static () => Runtime.Tasks.FrameTask.Delay(300);

    public bool InPlayersGettingRequest { get; private set; }

    /// <summary>
    /// Counts completed fetches only; a failed one leaves it unchanged.
    /// </summary>
    public int PlayersFetched { get; private set; }

    public void Init(BlockSessionContext context)
    {
        _context = context;
        var bus = context.ScrollEvents;
        Subscribe<Action>(FetchPlayers, h => bus.GameDataUpdated += h, h => bus.GameDataUpdated -= h);
    }

    private void FetchPlayers()
    {
        // An update that arrives during a fetch is dropped, not queued. Fetch sets the flag before
        // its first await, so there is no gap between this check and the set.
        if (InPlayersGettingRequest) return;
        Fetch().Forget("[StandInBlocksController] Fetch");
    }

    private async Task Fetch()
    {
        InPlayersGettingRequest = true;
        try
        {
            await PlayersFetch();
            PlayersFetched++;
        }
        catch (Exception e)
        {
            // A failure is only logged, and the finally block clears the flag; otherwise the
            // starting sequence would wait on it forever.
            Log.Warning("[StandInBlocksController] The player list could not be fetched: " + e.Message);
        }
        finally
        {
            InPlayersGettingRequest = false;
        }
    }

    public void StartBlockSequence(GameData? gameData)
    {
        var context = _context ?? throw new InvalidOperationException("[StandInBlocksController] not initialised");
        // Null keeps the data that the context already holds.
        if (gameData != null) context.CurrentGameData = gameData;
        context.ScrollEvents.RaiseBlockSequenceStart();
        StartRoutine(StartingSequence(context));
    }

    private IEnumerator StartingSequence(BlockSessionContext context)
    {
        // A spectator view gets just the finished event, with no pause, no wait for players and no
        // change to FirstAnimationDone.
        if (context.Mode == GameSessionController.GameMode.Spectator)
        {
            context.ScrollEvents.RaiseStartingAnimationFinished();
            yield break;
        }
        context.FirstAnimationDone = false;
        context.ScrollEvents.RaiseAnimationStateChanged(true);
        context.ScrollEvents.RaiseStartingAnimationStarted();
        yield return Wait.While(() => InPlayersGettingRequest);
        yield return Wait.Seconds(AnimationTimings.GetSeconds(StartingSeconds));
        // Set before the two events below, so their listeners already see the first animation as
        // done.
        context.FirstAnimationDone = true;
        context.ScrollEvents.RaiseAnimationStateChanged(false);
        context.ScrollEvents.RaiseStartingAnimationFinished();
    }

    public void FinishBlockSequence()
    {
        var context = _context ?? throw new InvalidOperationException("[StandInBlocksController] not initialised");
        StartRoutine(FinishingSequence(context));
    }

    private IEnumerator FinishingSequence(BlockSessionContext context)
    {
        context.ScrollEvents.RaiseAnimationStateChanged(true);
        context.ScrollEvents.RaiseFinishingAnimationStarted();
        yield return Wait.Seconds(AnimationTimings.GetSeconds(FinishingSeconds));
        context.ScrollEvents.RaiseFinishingAnimationFinished();
    }
}
