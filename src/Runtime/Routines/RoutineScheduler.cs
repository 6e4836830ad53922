/*
 * Keeps routines in two groups: those polled by Tick and those due in TickEndOfFrame. Start runs a
 * routine up to its first wait at once, and the kind of that wait decides its group. After later
 * steps a routine changes group whenever its wait does.
 */
using Runtime.Core;

namespace Runtime.Routines;

/// <summary>The running routines of one loop, stepped in the Routines phase in the order they started.</summary>
internal sealed class RoutineScheduler(GameLoop loop)
{
    private readonly List<Routine> _running = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameRunning = [];

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        var owner = routine.Owner;
        // Registered before the first step, because a routine that ends within it removes itself
        // from this list in Finish.
        if (owner != null) (owner.RoutinesOwned ??= []).Add(routine);
        routine.Step(loop);
        if (routine.IsRunning && routine.Kind != Routine.WaitKind.EndOfFrame) _running.Add(routine);
    }

    public void AddEndOfFrame(Routine routine) => _endOfFrame.Add(routine);

    public void Tick()
    {
        // Routines started during this pass resume from the next frame on (their resume frame is ahead).
        var count = _running.Count;
        var removed = 0;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.Kind == Routine.WaitKind.EndOfFrame)
            {
                removed++;
                continue;
            }
            if (r.IsReady(loop)) r.Step(loop);
            if (!r.IsRunning || r.Kind == Routine.WaitKind.EndOfFrame) removed++;
        }
        // Removal waits until the pass is over, so the indexes above stay valid.
        if (removed > 0) _running.RemoveAll(static r => !r.IsRunning || r.Kind == Routine.WaitKind.EndOfFrame);
    }

    public void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        (_endOfFrameRunning, _endOfFrame) = (_endOfFrame, _endOfFrameRunning);
        // The lists were just swapped, so a routine that yields end of frame again joins the other
        // list and runs next time.
        foreach (var r in _endOfFrameRunning)
        {
            if (!r.IsRunning) continue;
            r.Step(loop);
            if (r.IsRunning && r.Kind != Routine.WaitKind.EndOfFrame) _running.Add(r);
        }
        _endOfFrameRunning.Clear();
    }
}
