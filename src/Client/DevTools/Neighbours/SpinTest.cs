using System.Collections;
using Client.BlockStack.Scroller;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Routines;

namespace Client.DevTools.Neighbours;

/// <summary>Keeps the block stack spinning to random players, one spin a second, to watch its scroll-to-player animation.</summary>
public sealed class SpinTest : Component
{
    public SlotsScrollController? _slotsScrollController;
    private Routine? _routine;

    /// <summary>Draws the player index of each spin; the shared generator unless replaced (tests).</summary>
    internal Random Random { get; set; } = Random.Shared;

    /// <summary>The spin loop runs.</summary>
    public bool IsSpinning => _routine is { IsRunning: true };

    protected override void Start()
    {
        _slotsScrollController ??= SceneObject.FindObjectOfType<SlotsScrollController>();
        Own(DeveloperCommands.Offer(nameof(SpinTest), "StartTestForCurrentlyPosition", StartTestForCurrentlyPosition));
        Own(DeveloperCommands.Offer(nameof(SpinTest), "StopTestForCurrentlyPosition", StopTestForCurrentlyPosition));
    }

    public void StartTestForCurrentlyPosition() => _routine = StartRoutine(TestScrolling());

    public void StopTestForCurrentlyPosition() => _routine?.Stop();

    private IEnumerator TestScrolling()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            var stack = _slotsScrollController;
            if (stack != null && stack.Players.Count > 0)
            {
                var spin = stack.SpinToPlayer(Random.Next(0, stack.Players.Count), true);
                yield return spin;
            }
            yield return Wait.Seconds(1f);
        }
    }
}
