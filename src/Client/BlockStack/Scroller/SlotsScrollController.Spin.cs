/*
 * Runs a spin as a routine that ends with the wanted entry on the centred panel. A target at least
 * _playerOffset entries away is first brought within reach by rebinding the blocks, then the list
 * is pushed frame by frame until its closest panel shows that entry. Input is locked and snapping
 * is off during the pushes; both are restored before the routine waits for the panel to settle.
 */
using System.Collections;
using System.Numerics;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;

namespace Client.BlockStack.Scroller;

// Spinning the stack to an entry: a jump to within reach when far, then pushes each frame until it is centred.
public sealed partial class SlotsScrollController
{
    /// <summary>Spins to player index <paramref name="index"/> (−1: the own block); a new spin replaces the running one.</summary>
    public Routine SpinToPlayer(int index, bool debug = false)
    {
        if (_spiningCoroutine != null) StopRoutine(_spiningCoroutine);
        _spiningCoroutine = StartRoutine(Spin(index));
        return _spiningCoroutine;
    }

    private IEnumerator Spin(int index)
    {
        var list = _snapPanelList!;
        while (_playersAddress.Count == 0) yield return null;
        // While this is set, Update drops scroll input and starts no corrective spin for a centre
        // outside the list.
        _spinningToPlayer = true;
        var t = index == -1 ? PlayerPosition : index;
        var c = CurrentlyClosestPanel;
        if (c == t)
        {
            list.Velocity = Vector2.Zero;
            list.SnapSpeed = _defaultSnapSpeed;
            _spinningToPlayer = false;
            LogSpun(t);
            yield break;
        }
        ChangeInteractableStatus(false);
        list.SnapSpeed = 0f;
        _needPlayerIndex = t;
        var up = c < t;
        var near = Math.Abs(t - c) < _playerOffset;
        var n = _playersAddress.Count;
        // Past either end the distance wraps round: with n = 100, c = 100 and t = 99, d is 99, so
        // up is false and near holds because 100 - 99 = 1.
        if (_inAnimation && (c == -1 || c == n))
        {
            var d = (t - c + n) % n;
            up = d <= n / 2;
            near = Math.Abs(d) <= _playerOffset || n - Math.Abs(d) <= _playerOffset;
        }
        if (!near)
        {
            // Going from 2 to 80 with an offset of 15 rebinds the centre to 65, without starting
            // loads.
            ReinitBlocks(up ? t - _playerOffset : t + _playerOffset, false, false);
            yield return null;
        }
        while (CurrentlyClosestPanel != _needPlayerIndex)
        {
            c = CurrentlyClosestPanel;
            up = c < t;
            float push;
            // The push shrinks on approach: at the default force, 14 entries away gives 4480 and
            // one away 320.
            if (Math.Abs(t - c) < _playerOffset) push = _forceForOneSlot * Math.Abs(t - c);
            else
            {
                push = _force;
                BlockInit(_blocks[list.CurrentPanel], up ? t - _playerOffset : t + _playerOffset, false, !_inAnimation);
                UpdateIndexLists();
                RebindWindow(!_inAnimation, skipClosest: true);
                yield return null;
            }
            list.Velocity = new Vector2(0f, up ? push : -push);
            OnScrollingBlocksPassBy?.Invoke();
            yield return null;
        }
        if (_spinningToPlayer)
        {
            list.UseSwipeGestures = true;
            list.SnapSpeed = _defaultSnapSpeed;
            list.Velocity = Vector2.Zero;
        }
        ChangeInteractableStatus(true);
        while (!list.PanelSelected) yield return null;
        _spinningToPlayer = false;
        LogSpun(t);
    }

    private void LogSpun(int t)
    {
        // An index outside the list logs an empty address.
        Log.Info($"[SlotsScrollController] Spun to {t} ({(t == PlayerPosition ? "own game" : _playersAddress.ElementAtOrDefault(t)?.address)})");
        Trace($"Settled on {t}");
    }
}
