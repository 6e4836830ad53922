using System.Collections;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.Blocks;
using Client.BlockStack.PlayerList;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;
using Runtime.Tweens;
using Client.TableView;

namespace Client.BlockStack.Scroller;

// The stack's motions: neighbours spread, close or bounce around the centre; a moved game's block goes to its new
// place; a block is swapped to another game. Placeholders move, never the panels; blocks follow their placeholder.
public sealed partial class SlotsScrollController
{
    private PlayingBlock? _movingBlock;
    private Routine? _moveBlockCoroutine;
    private bool _inMoveBlockCoroutine;

    public bool InMoveBlockCoroutine => _inMoveBlockCoroutine;

    private int CentrePosition => (panelsIndexes.Count - 1) / 2;

    private Transform PlaceholderAt(int windowPosition) => _progressivePlaceholders[panelsIndexes[windowPosition]];

    private void AnimateGroup(Func<int, bool> condition, Func<Transform, Vector3> endPosition, float duration, Ease ease, int loops, LoopType loopType, int centre, float overShoot)
    {
        for (var i = 0; i < panelsIndexes.Count; i++)
        {
            if (i == centre || !condition(i)) continue;
            var placeholder = PlaceholderAt(i);
            placeholder.LocalMoveTo(endPosition(placeholder), duration).SetEase(ease, overShoot).SetLoops(loops, loopType)
                .OnStart(() => OnBlockFlyBy?.Invoke());
        }
    }

    private static Vector3 Up(Transform t, float d) => Vector3.UnitY * d;

    public void StartCompressedAnimation(bool isCompressed, float duration, Ease ease, float overShoot, float offsetMult)
    {
        var c = CentrePosition;
        AnimateGroup(i => i < c, p => isCompressed ? Vector3.Zero : Up(p, -placeholderOffset * offsetMult), duration, ease, 1, LoopType.Restart, c, overShoot);
        AnimateGroup(i => i > c, p => isCompressed ? Vector3.Zero : Up(p, placeholderOffset * offsetMult), duration, ease, 1, LoopType.Restart, c, overShoot);
    }

    public void StartProgressiveAnimation(bool isStartAnimation, float duration, (Ease Main, Ease Mini) eases, float overShoot) =>
        ProgressiveAnimatePlaceholders(CentrePosition, !isStartAnimation, duration, eases, overShoot).Forget("[SlotsScrollController] ProgressiveAnimation");

    private async Task ProgressiveAnimatePlaceholders(int centre, bool isCompressing, float duration, (Ease Main, Ease Mini) eases, float overShoot)
    {
        try
        {
            if (isCompressing)
            {
                AnimateGroup(i => i < centre, p => Up(p, placeholderOffset), duration, eases.Main, 1, LoopType.Restart, centre, overShoot);
                await Delay(duration * percentDelayInAnimation);
                AnimateGroup(i => i > centre, p => Up(p, placeholderOffset), duration * 0.5f, eases.Mini, 2, LoopType.Yoyo, centre, overShoot);
            }
            else
            {
                // The upper neighbours only dip towards the opening gap: a full panel would carry the first of them
                // onto the lower neighbour, which still stands in the gap.
                AnimateGroup(i => i > centre, p => Up(p, -placeholderMiniOffset), duration * 0.5f, eases.Mini, 2, LoopType.Yoyo, centre, overShoot);
                await Delay(duration * percentDelayInAnimationMini);
                AnimateGroup(i => i < centre, _ => Vector3.Zero, duration, eases.Main, 1, LoopType.Restart, centre, overShoot);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("Error with ProgressiveAnimatePlaceholders :" + e.Message);
        }
    }

    /// <summary>
    /// Another shown block still stands less than a panel from <paramref name="block"/>: a motion has not yet taken
    /// it out of that block's slot (the gap of a block start clears the slot only in its motion's last moments).
    /// </summary>
    public bool IsSlotCovered(PlayingBlock block)
    {
        var clear = (_snapPanelList?.PanelSpacing ?? placeholderOffset) * 0.99f;
        var at = block.Transform.Position;
        foreach (var other in _blocks)
            if (other != block && other.SceneObject.ActiveInHierarchy && Vector3.Distance(other.Transform.Position, at) < clear) return true;
        return false;
    }

    /// <summary>Another shown block stands less than a block's height from <paramref name="block"/>: drawn, the two would overlap.</summary>
    public bool IsSlotShared(PlayingBlock block)
    {
        var at = block.Transform.Position;
        foreach (var other in _blocks)
            if (other != block && other.SceneObject.ActiveInHierarchy && other.Transform.LocalScale.Y > 0.01f
                && MathF.Abs(other.Transform.Position.Y - at.Y) < BlockTemplate.Height) return true;
        return false;
    }

    public void StartSaveBlocksAnimation(float duration, (Ease Main, Ease Mini) eases, float overShoot)
    {
        var c = CentrePosition;
        AnimateGroup(i => i < c, p => Up(p, placeholderMiniOffset), duration, eases.Mini, 2, LoopType.Yoyo, c, overShoot);
        AnimateGroup(i => i > c, p => Up(p, -placeholderMiniOffset), duration, eases.Mini, 2, LoopType.Yoyo, c, overShoot);
    }

    public Routine SetProgressionBlocksStateNew(bool isCompressed, bool withRequest) => StartRoutine(DebugSetProgressionState(isCompressed, withRequest));

    public void DebugSetProgressionBlocksStateCompressed() => SetProgressionBlocksStateNew(true, true);

    public void DebugSetProgressionBlocksStateUncompressed() => SetProgressionBlocksStateNew(false, true);

    /// <summary>
    /// The stack in one step: compressed draws it as if the centre block were absent (lower neighbours one panel
    /// higher), uncompressed puts everything at rest.
    /// </summary>
    private IEnumerator DebugSetProgressionState(bool isCompressed, bool withRequest)
    {
        if (_snapPanelList == null || _blocks.Count == 0) yield break;
        if (panelsIndexes.Count == 0) UpdateIndexLists();
        var c = (panelsIndexes.Count - 1) / 2;
        var p = playersIndexes[c];
        if (PlayerPosition < 0) p -= 1;
        else if (PlayerPosition < _playersAddress.Count - 1) p += 1;
        var centreBlock = _blocks[panelsIndexes[c]];
        BlockInit(centreBlock, p, false, withRequest);
        UpdateIndexLists();
        // A layout in one step starts from rest: a motion still running (a bounce of the last block end cut short by a
        // spin) would otherwise leave a block part-way into its neighbour's place for the whole next block.
        foreach (var placeholder in _progressivePlaceholders) placeholder.KillTweens();
        PlaceholderAt(c).Position = _snapPanelList.Panels[panelsIndexes[c]].Position;
        for (var k = 0; k < panelsIndexes.Count; k++)
        {
            if (k == c) continue;
            BlockInit(_blocks[panelsIndexes[k]], playersIndexes[k], false, withRequest);
            var lower = isCompressed && k < (_progressivePlaceholders.Count - 1) / 2;
            PlaceholderAt(k).Position = _snapPanelList.Panels[panelsIndexes[lower ? k + 1 : k]].Position;
        }
        for (var i = 0; i < _blocks.Count; i++) _blocks[i].Transform.Position = _progressivePlaceholders[i].Position;
    }

    public Routine MoveBlock(GameData gameData)
    {
        _moveBlockCoroutine = StartRoutine(MoveBlockCoroutine(gameData));
        return _moveBlockCoroutine;
    }

    private bool Spectating => ctx?.Mode == GameSessionController.GameMode.Spectator;

    private IEnumerator MoveBlockCoroutine(GameData gameData)
    {
        var c0 = CurrentlyClosestPanel;
        if (Spectating)
        {
            StopMoveRoutine();
            yield break;
        }
        var target = new GameIndex { address = gameData.address, height = gameData.height };
        var prev = Ordering.PositionOf(_playersAddress, gameData.address);
        if (prev < 0) yield break;
        var k = playersIndexes.IndexOf(prev);
        if (k < 0 || _playersAddress[prev].Equals(target)) yield break;

        _movingBlock = _blocks[panelsIndexes[k]];
        var placeholderData = GetDummyData(_playersAddress[prev]);
        _movingBlock.Init(gameData.address ?? "", placeholderData, true);
        if (_blocksInfos.TryGetValue(_movingBlock, out var moving)) moving.BlockGameData = null;
        _inMoveBlockCoroutine = true;
        yield return Wait.Seconds(1f);

        if (Spectating)
        {
            StopMoveRoutine();
            yield break;
        }
        prev = Ordering.PositionOf(_playersAddress, gameData.address);
        if (prev < 0 || !playersIndexes.Contains(prev))
        {
            _inMoveBlockCoroutine = false;
            yield break;
        }
        if (_playersAddress[prev].Equals(target))
        {
            _inMoveBlockCoroutine = false;
            _movingBlock.Init(gameData.address ?? "", placeholderData, false);
            yield break;
        }

        _playersAddress = Ordering.MoveEntry(_playersAddress, _playersAddress[prev], target);
        var newPos = Ordering.PositionOf(_playersAddress, gameData.address);
        var k2 = playersIndexes.IndexOf(newPos);
        if (k2 < 0) k2 = prev < newPos ? playersIndexes.Count - 1 : 0;

        var animation = _movingBlock.GetComponent<AnimationOfBlock>();
        if (animation != null) animation.InEnemyAnimation = true;
        var ordered = panelsIndexes.Select(i => _blocks[i]).ToList();
        for (var i = 0; i < ordered.Count && i < _blocks.Count; i++) _blocks[i] = ordered[i];
        Record(_movingBlock, playersIndexes[k2], _blocksInfos.TryGetValue(_movingBlock, out var info) ? info.BlockGameIndex : new GameIndex(), null);

        var c = c0;
        if (prev < c && c <= newPos) c--;
        else if (newPos <= c && c < prev) c++;
        ReinitBlocksInMoving(c, true);
        foreach (var placeholder in _progressivePlaceholders) placeholder.LocalPosition = Vector3.Zero;
        if (animation != null) animation.InEnemyAnimation = false;
        _inMoveBlockCoroutine = false;
    }

    public void StopMoveRoutine()
    {
        if (_moveBlockCoroutine != null && _inMoveBlockCoroutine)
        {
            StopRoutine(_moveBlockCoroutine);
            ReinitBlocksInMoving(CurrentlyClosestPanel, true);
            _inMoveBlockCoroutine = false;
        }
        _moveBlockCoroutine = null;
        if (_movingBlock != null)
        {
            if (_movingBlock.GetComponent<AnimationOfBlock>() is { } animation) animation.InEnemyAnimation = false;
            _movingBlock = null;
        }
    }

    /// <summary>Rebinds the window around <paramref name="centre"/>, reusing data already loaded for the same games.</summary>
    public void ReinitBlocksInMoving(int centre, bool withRequest)
    {
        if (_snapPanelList == null || _blocks.Count == 0) return;
        var closest = _snapPanelList.CurrentPanel;
        BlockInit(_blocks[closest], centre, false, withRequest);
        UpdateIndexLists();
        KeepLoadedGamesOnTheirBlocks(closest);
        // Only real games: a block bound without a load is not loading either, but it shows placeholder data.
        var loaded = panelsIndexes.Select(i => _blocks[i]).Where(b => !b.IsLoading && b.SceneObject.ActiveSelf)
            .Select(b => _blocksInfos.GetValueOrDefault(b)?.BlockGameData).OfType<GameData>().ToList();
        for (var i = 0; i < panelsIndexes.Count; i++)
        {
            if (panelsIndexes[i] == closest) continue;
            var block = _blocks[panelsIndexes[i]];
            var p = playersIndexes[i];
            // The own entry is bound as always: with the view's current data, its block becoming the view's own block
            // (the shop, the scoring and the receipt work on that block's row). Reused, it would show the data
            // collected before and leave the view pointing at a block that now shows another game.
            if (p < 0 || p >= _playersAddress.Count || block.IsLoading || p == PlayerPosition)
            {
                BlockInit(block, p, false, withRequest);
                continue;
            }
            var data = loaded.FirstOrDefault(d => string.Equals(d.address, _playersAddress[p].address, StringComparison.Ordinal));
            if (data == null)
            {
                BlockInit(block, p, false, withRequest);
                continue;
            }
            block.SceneObject.SetActive(true);
            Trace($"Showing {data.address} ({data.height}) into {block.SceneObject.Name}");
            block.Init(data.address ?? "", data, false);
            _blocksInfos[block] = new BlockInfoData(p, new GameIndex { address = data.address, height = data.height }) { BlockGameData = data };
        }
    }

    /// <summary>
    /// Before a rebinding of the window, moves each block that shows a loaded game to the panel that shows that game
    /// now: a move shifts the games between the moved block's old and new places by one panel, and binding every
    /// shifted block to its neighbour's game would make all their zibbet rows over for the same picture. Blocks trade
    /// panels in pairs, and once any has, every block takes its panel's place at once. The closest panel's block, the
    /// own block and a block hidden in a shared slot keep their panels; a block still loading (the moving block among
    /// them) holds no game to keep and may give its panel up.
    /// </summary>
    private void KeepLoadedGamesOnTheirBlocks(int closest)
    {
        var own = ctx is null ? null : GameView.Of(ctx)?.PlayerBlock;
        bool Movable(int panel)
        {
            var block = _blocks[panel];
            // A block hidden in a slot it shares stays there: moved, it would be drawn over another block elsewhere,
            // and the block taking its panel would be drawn in the shared slot.
            return panel != closest && !ReferenceEquals(block, own)
                   && block.GetComponent<AnimationOfBlock>() is not { HiddenInSharedSlot: true };
        }
        string? Held(int panel)
        {
            var block = _blocks[panel];
            if (!Movable(panel) || block.IsLoading || !block.SceneObject.ActiveSelf) return null;
            return _blocksInfos.GetValueOrDefault(block)?.BlockGameData is { } data
                   && string.Equals(data.address, block.GameAddress, StringComparison.Ordinal) ? data.address : null;
        }
        var count = Math.Min(panelsIndexes.Count, playersIndexes.Count);
        var traded = false;
        for (var i = 0; i < count; i++)
        {
            var panel = panelsIndexes[i];
            var p = playersIndexes[i];
            if (!Movable(panel) || p < 0 || p >= _playersAddress.Count || p == PlayerPosition) continue;
            var wanted = _playersAddress[p].address;
            if (wanted == null || Held(panel) == wanted) continue;
            for (var j = 0; j < count; j++)
            {
                var other = panelsIndexes[j];
                if (other == panel || !string.Equals(Held(other), wanted, StringComparison.Ordinal)) continue;
                (_blocks[panel], _blocks[other]) = (_blocks[other], _blocks[panel]);
                traded = true;
                break;
            }
        }
        // Every block stands on its panel in this frame's picture already, the traded ones and the others alike.
        if (!traded) return;
        for (var i = 0; i < _blocks.Count && i < _progressivePlaceholders.Count; i++)
            _blocks[i].Transform.Position = _progressivePlaceholders[i].Position;
    }

    public Routine StartBlockInitWithAnimation(PlayingBlock block, GameData gameData) => StartRoutine(BlockInitWithAnimation(block, gameData));

    public Task StartBlockInitWithAnimationAsync(PlayingBlock block, GameData gameData) => WaitForCoroutine(BlockInitWithAnimation(block, gameData));

    private IEnumerator BlockInitWithAnimation(PlayingBlock block, GameData gameData)
    {
        _movingBlock = block;
        var animation = block.GetComponent<AnimationOfBlock>();
        if (animation != null)
        {
            animation.InEnemyAnimation = true;
            yield return animation.ToggleState(false);
        }
        Trace($"Showing {gameData.address} ({gameData.height}) into {block.SceneObject.Name}");
        block.Init(gameData.address ?? "", gameData, false);
        if (_blocksInfos.TryGetValue(block, out var info))
        {
            info.BlockGameIndex.address = gameData.address;
            info.BlockGameData = gameData;
        }
        yield return null;
        if (animation != null)
        {
            yield return animation.ToggleState(true);
            animation.InEnemyAnimation = false;
        }
    }

    /// <summary>A task that completes when <paramref name="routine"/> has run to its end.</summary>
    public Task WaitForCoroutine(IEnumerator routine)
    {
        var done = new TaskCompletionSource();
        StartRoutine(RunCoroutine(routine, done));
        return done.Task;
    }

    private static IEnumerator RunCoroutine(IEnumerator routine, TaskCompletionSource done)
    {
        yield return routine;
        done.TrySetResult();
    }
}
