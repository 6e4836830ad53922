/*
 * Streams a run of throwaway cards to the end point while a refill plays. AnimTask spawns them one
 * after another, starts their tweens and leaves a ReturnCard running for every one. Both tasks
 * hand cards back to the pool through the shared _playingCards list, and being in that list is
 * what marks a card as still owned here.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.Session.Game;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Tasks;
using Runtime.Tweens;

namespace Client.CardTable.Hand;

/// <summary>The deck-refill flight: a stream of short-lived cards from the spawn point up under the end point.</summary>
public sealed class RefillAnimation : Component
{
    public BlockSessionContext? _blockSessionContext;
    public Transform? _cardSpawnPos;
    public Transform? _endPos;
    public int _cardsCount;
    public Card? card;
    public float _duration;
    public float _spawnDelay = 0.1f;
    public float _targetScale = 1.1f;
    public Vector3 _offset;
    private readonly List<PlayingCard> _playingCards = new();

    /// <summary>The flying cards that still exist.</summary>
    public IReadOnlyList<PlayingCard> PlayingCards => _playingCards;

    /// <summary>
    /// Completes one flight time after the last spawn delay, so an awaiting caller resumes when the
    /// stream is over. A count of zero still waits that flight time.
    /// </summary>
    public async Task AnimTask(CancellationToken token)
    {
        try
        {
            for (var i = 0; i < _cardsCount; i++)
            {
                var spawned = CardsSpawner.Instance!.SpawnPlayingCard(card ?? new Card(), _blockSessionContext, _endPos, _cardSpawnPos);
                _playingCards.Add(spawned);
                if (spawned.Interactable != null) spawned.Interactable.Enabled = false;
                if (spawned.Draggable3DObject != null) spawned.Draggable3DObject.Enabled = false;
                if (spawned.AnimationVisuals != null) spawned.AnimationVisuals.IsIdle = false;
                // Targets fan out by index: card 0 lands on the local origin, card 3 at three
                // times _offset.
                spawned.Transform.LocalMoveTo(_offset * i, _duration);
                if (_endPos != null) spawned.Transform.RotateTo(Transform.QuaternionToEuler(_endPos.Rotation), _duration);
                spawned.Transform.ScaleTo(new Vector3(_targetScale), _duration);
                ReturnCard(spawned, _duration, token).Forget("[RefillAnimation] ReturnCard");
                await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(_spawnDelay), token);
            }
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(_duration), token);
        }
        finally
        {
            // Runs on cancellation and failure too, so cards still in flight go back to the pool
            // however the stream ends.
            foreach (var flying in _playingCards.ToList()) Destroy(flying);
            _playingCards.Clear();
        }
    }

    /// <summary>The end of one card's flight; a card the stream's end already destroyed is left alone.</summary>
    public async Task ReturnCard(PlayingCard playingCard, float awaiting, CancellationToken token)
    {
        try
        {
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(awaiting), token);
        }
        catch (OperationCanceledException)
        {
            // The card stays in the list here, because AnimTask shares the token and its cleanup
            // returns the card.
            return;
        }
        // Remove succeeds for one caller at most, which stops a card from being pooled twice.
        if (_playingCards.Remove(playingCard)) Destroy(playingCard);
    }

    public void Anim() => AnimTask(CancellationToken.None).Forget("[RefillAnimation] AnimTask");

    private static void Destroy(PlayingCard flying)
    {
        if (flying.IsAlive) CardsSpawner.Instance?.ReturnToPool(flying);
    }
}
