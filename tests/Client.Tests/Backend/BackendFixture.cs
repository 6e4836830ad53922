/*
 * Sets up and tears down the static state that backend tests share: the constructor prepares it
 * before a derived class's constructor body runs, and Dispose resets it, releasing the log capture
 * and the loop last.
 */
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Session.Game;
using Client.Backend.Native;

namespace Client.Tests.Backend;

/// <summary>A fresh backend world per test: the fake engine bound, a manual loop, a clean retry service.</summary>
public abstract class BackendFixture : IDisposable
{
    protected BackendFixture()
    {
        Loop = new TestLoop();
        Logs = new LogLines();
        FakeEngine.Install();
        Runtime.Core.StaticResets.ResetAll();
        EngineKit.RequestIdSource = Utf8Interop.NewRequestId;
        Session = new GameSessionInfo();
    }

    protected TestLoop Loop { get; }
    protected LogLines Logs { get; }
    protected GameSessionInfo Session { get; }

    public virtual void Dispose()
    {
        FakeEngine.Reset();
        Engine.Unbind();
        Runtime.Core.StaticResets.ResetAll();
        // The id source is static, so a test that replaced it would otherwise pass its own to the
        // next.
        EngineKit.RequestIdSource = Utf8Interop.NewRequestId;
        Session.Deactivate();
        Logs.Dispose();
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}
