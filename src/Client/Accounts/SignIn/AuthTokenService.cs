using Client.Backend.Methods;
using Client.Backend.Native;
using Runtime.Logging;
using Runtime.Tasks;
using Runtime.Timing;
using Runtime.Core;

namespace Client.Accounts.SignIn;

/// <summary>
/// The app-wide session-id poller: asks the backend once per interval whether a token pair was bound to the
/// session id, until a pair arrives or the window ends. Main loop only; one poll at a time, a new start replaces
/// the running one. It stops at the first pair (the backend spends a session id once, so later polls could only
/// fail). The session id is never written to the log, nor the pair.
/// </summary>
internal static class AuthTokenService
{
    // Tests put this state back through the one registry of static resets.
    static AuthTokenService() => StaticResets.Register(nameof(AuthTokenService), ResetStatics);

    private static int _pollIntervalMs;
    private static Guid _sessionId;
    private static string _provider = "";
    private static CancellationTokenSource? _cts;
    private static double _endTime;

    /// <summary>The poll; tests replace it.</summary>
    public static Func<Guid, Task<JwtAuth>> Poll { get; set; } = AuthBackend.SessionAuth;

    /// <summary>The pause between polls, on the frame loop's unscaled time; tests replace it.</summary>
    public static Func<int, CancellationToken, Task> Wait { get; set; } = static (ms, ct) => FrameTask.Delay(ms, ignoreTimeScale: true, ct);

    /// <summary>Frame-clock seconds; tests replace it.</summary>
    public static Func<double> Now { get; set; } = static () => Time.UnscaledTime;

    public static event Action<int>? OnTickRemaining;
    public static event Action<JwtAuth>? OnTokenUpdated;

    public static bool IsPolling => _cts is not null;

    public static void StartPolling(int pollIntervalMs, Guid sessionId, int durationSeconds, string provider)
    {
        StopPolling();
        _pollIntervalMs = pollIntervalMs;
        _sessionId = sessionId;
        _provider = provider;
        _endTime = Now() + durationSeconds;
        var cts = new CancellationTokenSource();
        _cts = cts;
        PollLoop(cts).Forget("[AuthTokenService] PollLoop");
    }

    public static void StopPolling()
    {
        if (_cts is { IsCancellationRequested: false } cts) cts.Cancel();
        _cts = null;
    }

    private static async Task PollLoop(CancellationTokenSource cts)
    {
        var token = cts.Token;
        Log.Info("AuthTokenService: PollLoop started");
        try
        {
            while (!token.IsCancellationRequested)
            {
                var left = (int)Math.Ceiling(_endTime - Now());
                OnTickRemaining?.Invoke(left);
                if (left <= 0) break;
                JwtAuth? pair = null;
                try
                {
                    pair = await Poll(_sessionId);
                }
                catch (EngineException e) when (e.IsAwaitingApproval)
                {
                    // Not approved yet is what every poll hears until the player confirms elsewhere.
                    Log.Info("Session auth with " + _provider + " waits: " + e.Message);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The backend's text names the failure, never the session id.
                    Log.Error("Session auth with " + _provider + " caught error: " + e.Message);
                }
                if (token.IsCancellationRequested) break;
                if (pair?.access_token is not null)
                {
                    if (_cts == cts) StopPolling();
                    OnTokenUpdated?.Invoke(pair);
                    return;
                }
                await Wait(_pollIntervalMs, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            if (_cts == cts) StopPolling();
        }
    }

    private static void ResetStatics()
    {
        StopPolling();
        OnTickRemaining = null;
        OnTokenUpdated = null;
        Poll = AuthBackend.SessionAuth;
        Wait = static (ms, ct) => FrameTask.Delay(ms, ignoreTimeScale: true, ct);
        Now = static () => Time.UnscaledTime;
    }
}
