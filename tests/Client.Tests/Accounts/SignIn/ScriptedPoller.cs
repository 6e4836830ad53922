using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Client.Backend.Native;

namespace Client.Tests.Accounts.SignIn;

/// <summary>
/// Puts the session-id poller on a script: each poll and each pause is a pending task the test completes, and the
/// clock is <see cref="Now"/>. Disposing puts the poller back.
/// </summary>
internal sealed class ScriptedPoller : IDisposable
{
    public ScriptedPoller()
    {
        Runtime.Core.StaticResets.ResetAll();
        AuthTokenService.Now = () => Now;
        AuthTokenService.Poll = id =>
        {
            var answer = new TaskCompletionSource<JwtAuth>();
            Polls.Add((id, answer));
            return answer.Task;
        };
        AuthTokenService.Wait = (_, ct) =>
        {
            var wait = new TaskCompletionSource();
            ct.Register(() => wait.TrySetCanceled(ct));
            Waits.Add(wait);
            return wait.Task;
        };
    }

    public double Now { get; set; }
    public List<(Guid Id, TaskCompletionSource<JwtAuth> Answer)> Polls { get; } = [];
    public List<TaskCompletionSource> Waits { get; } = [];

    /// <summary>The last poll fails, the clock moves to <paramref name="advanceTo"/> and the pause ends.</summary>
    public void FailPollAndWait(double advanceTo, string error = "auth.session_id: session id not approved yet")
    {
        Polls[^1].Answer.SetException(new EngineException(error, EngineErrorKind.Refusal));
        Now = advanceTo;
        Waits[^1].SetResult();
    }

    public void Dispose() => Runtime.Core.StaticResets.ResetAll();
}
