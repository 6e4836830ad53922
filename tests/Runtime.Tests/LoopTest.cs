using Runtime.Core;
using Runtime.Timing;

namespace Runtime.Tests;

/// <summary>Base of the tests that run frames: a fresh loop on a manual clock of 0.1 s frames per test.</summary>
[Collection(GameLoopCollection.Name)]
public abstract class LoopTest : IDisposable
{
    protected LoopTest()
    {
        Clock = new ManualFrameClock(0.1);
        Loop = new GameLoop(Clock);
    }

    protected ManualFrameClock Clock { get; }

    protected GameLoop Loop { get; }

    public virtual void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
