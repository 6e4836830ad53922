using System.Collections;
using System.Numerics;
using Runtime.Core;
using Runtime.Routines;
using Runtime.Tasks;
using Runtime.Tweens;

namespace Runtime.Tests.Core;

public sealed class FrameAllocationTests : LoopTest
{
    private sealed class Mover : Component
    {
        private float _angle;

        protected override void Start() => StartRoutine(Pulse());

        protected override void Update()
        {
            _angle += Runtime.Timing.Time.DeltaTime;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        }

        protected override void LateUpdate() => Transform.LocalScale = Vector3.One;

        private IEnumerator Pulse()
        {
            for (var frame = 0; ; frame++)
                yield return (frame & 3) switch
                {
                    0 => Wait.CachedSeconds(0.2f),
                    1 => Wait.EndOfFrame,
                    _ => null,
                };
        }
    }

    [Fact]
    public void A_steady_frame_with_handlers_in_every_phase_allocates_nothing()
    {
        var runs = 0;
        foreach (var phase in Enum.GetValues<FramePhase>()) Loop.AddPhaseHandler(phase, () => runs++);
        for (var i = 0; i < 50; i++) new SceneObject("mover " + i).AddComponent<Mover>();
        var spinning = new SceneObject("spinning");
        spinning.Transform.RotateTo(new Vector3(0, 360, 0), 1f).SetLoops(-1);
        var pending = FrameTask.WaitUntil(static () => false);
        Loop.RunFrames(100);

        // Steady state must allocate nothing. The runtime's own first-time work (tiering, a collection retiring this
        // thread's allocation context) can land in any one pass under a loaded run, so one clean pass out of several is
        // asked for; a loop that allocates per frame shows none.
        var passes = new List<long>();
        for (var pass = 0; pass < 8; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Loop.RunFrames(100);
            passes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (passes[^1] == 0) break;
        }

        Assert.True(passes.Contains(0), $"Every pass of 100 frames allocated: {string.Join(", ", passes)} bytes");
        Assert.False(pending.IsCompleted);
        Assert.True(TweenManager.Default.IsTweening(spinning.Transform));
        Assert.True(runs > 0);
    }
}
