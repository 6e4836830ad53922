/*
 * Counts how often the loop settles the heap after a scene load, after a burst of requests and
 * with no request at all. Requests come from a scene load or from a direct call, and running
 * frames lets the quiet period pass. The constructor registers an almost empty scene, so a load
 * has something to finish.
 */
using Runtime.Platform;
using Runtime.Scenes;

namespace Runtime.Tests.Platform;

public sealed class HeapSettlingTests : LoopTest
{
    public HeapSettlingTests()
    {
        var table = new SceneTable();
        table.Add("Game", _ => new Runtime.Core.SceneObject("game-root"));
        SceneManager.Table = table;
    }

    [Fact]
    public void A_scene_load_settles_the_heap_once_after_the_quiet_frames()
    {
        var op = SceneManager.LoadSceneAsync("Game");
        Loop.RunUntil(() => op.IsDone);

        Loop.RunFrames(HeapSettling.QuietFrames - 1);
        Assert.Equal(0, Loop.HeapSettling.Settlings);

        Loop.RunFrames(2);
        Assert.Equal(1, Loop.HeapSettling.Settlings);

        Loop.RunFrames(HeapSettling.QuietFrames * 3);
        Assert.Equal(1, Loop.HeapSettling.Settlings);
    }

    [Fact]
    public void Requests_in_a_burst_settle_once_after_the_last_of_them()
    {
        for (var i = 0; i < 4; i++)
        {
            // A render on the pool finishing while the wait runs.
            var render = new Thread(Loop.HeapSettling.Request);
            render.Start();
            render.Join();
            // The four half waits add up to twice the quiet period, yet nothing settles because
            // each request starts the wait again.
            Loop.RunFrames(HeapSettling.QuietFrames / 2);
        }
        Assert.Equal(0, Loop.HeapSettling.Settlings);

        Loop.RunFrames(HeapSettling.QuietFrames / 2 + 1);
        Assert.Equal(1, Loop.HeapSettling.Settlings);
    }

    [Fact]
    public void A_quiet_loop_never_settles()
    {
        Loop.RunFrames(HeapSettling.QuietFrames * 4);

        Assert.Equal(0, Loop.HeapSettling.Settlings);
    }

    [Fact]
    public void Settling_gives_back_the_large_garbage_a_build_left()
    {
        var garbage = LeaveLargeGarbage();
        Loop.HeapSettling.Request();

        Loop.RunFrames(HeapSettling.QuietFrames + 1);

        Assert.False(garbage.IsAlive);
    }

    /// <summary>
    /// The array is made in a separate method so that no local in the test keeps it reachable. At 4
    /// MiB it lands on the large object heap.
    /// </summary>
    private static WeakReference LeaveLargeGarbage() => new(new float[1 << 20]);
}
