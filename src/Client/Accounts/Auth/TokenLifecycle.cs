using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Config;
using Runtime.Logging;
using Runtime.Tasks;
using Client.Backend.Native;

namespace Client.Accounts.Auth;

/// <summary>
/// The token check and the guest sign-in behind <see cref="AuthController"/>. Checks run one at a time (start-up, the
/// minute loop and a forced check share one lock), and every pair a check ends with is handed to the engine library
/// unless the library already has it. Only a refresh the backend refuses falls back to the guest; a lost connection or
/// an unknown failure keeps the stored pair for the next check. A failed guest sign-in deletes nothing: the guest id
/// is the guest account's only credential.
/// </summary>
internal sealed class TokenLifecycle(IAuthGateway gateway)
{
    private readonly SemaphoreSlim _lock = new(1, 1);
    private string? _handedOverAccess;

    /// <summary>How long a sign-in waits for the engine library to report itself initialised.</summary>
    public double EngineWaitSeconds { get; set; } = 30;

    public IAuthGateway Gateway { get; } = gateway;

    /// <summary>The token check: the pair to use, or none (no pair could be had).</summary>
    public Task<JwtAuth?> UpdateJwt(CancellationToken cancellationToken = default) =>
        Locked(() => UpdateJwtCore(cancellationToken), cancellationToken);

    /// <summary>The first sign-in of a device that had no guest id.</summary>
    public Task<JwtAuth?> SignInNewGuest(Guid guestId, CancellationToken cancellationToken = default) =>
        Locked(() => AuthenticateGuest(guestId, cancellationToken), cancellationToken);

    private async Task<JwtAuth?> Locked(Func<Task<JwtAuth?>> check, CancellationToken cancellationToken)
    {
        await _lock.WaitAsync(cancellationToken);
        try
        {
            var pair = await check();
            if (pair != null) HandOver(pair);
            return pair;
        }
        finally
        {
            _lock.Release();
        }
    }

    /// <summary>Gives the library the pair unless it holds it already.</summary>
    private void HandOver(JwtAuth pair)
    {
        if (pair.access_token == _handedOverAccess) return;
        Gateway.SetJwtAuth(pair);
        _handedOverAccess = pair.access_token;
    }

    private async Task<JwtAuth?> UpdateJwtCore(CancellationToken cancellationToken)
    {
        var guestId = TryGetGuestId(out var stored) ? stored : GenerateGuestId();
        var pair = JwtStorage.Load();
        if (pair is null)
        {
            Log.Info("JWT not found, authenticating guest");
            return await AuthenticateGuest(guestId, cancellationToken);
        }
        if (JwtUtils.Deserialize(pair.access_token) is { Provider: Provider.Guest })
        {
            Log.Info("JWT provider is guest, authenticating guest");
            return await AuthenticateGuest(guestId, cancellationToken);
        }
        var accessExpired = JwtUtils.IsTokenExpired(pair.access_token);
        Log.Info("Access expired - " + (accessExpired ? "True" : "False"));
        if (!accessExpired) return pair;
        var refreshExpired = JwtUtils.IsTokenExpired(pair.refresh_token);
        Log.Info("Refresh expired - " + (refreshExpired ? "True" : "False"));
        if (refreshExpired) return await AuthenticateGuest(guestId, cancellationToken);

        JwtAuth? refreshed;
        try
        {
            await WaitForEngine(cancellationToken);
            refreshed = await Gateway.RefreshJwt(pair.refresh_token!);
        }
        catch (EngineException e) when (e.IsRefusal)
        {
            Log.Warning("[AuthController] The backend refused the refresh; signing in the device's guest");
            return await AuthenticateGuest(guestId, cancellationToken);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warning($"[AuthController] The refresh failed ({Reason(e)}); the stored pair is kept until the next check");
            return pair;
        }
        if (string.IsNullOrEmpty(refreshed?.access_token) || string.IsNullOrEmpty(refreshed.refresh_token))
        {
            Log.Warning("[AuthController] The refresh gave no pair; signing in the device's guest");
            return await AuthenticateGuest(guestId, cancellationToken);
        }
        JwtStorage.Save(refreshed);
        return refreshed;
    }

    /// <summary>Signs the guest in by its id; a failure is logged and yields none, and nothing is deleted.</summary>
    internal async Task<JwtAuth?> AuthenticateGuest(Guid guestId, CancellationToken cancellationToken)
    {
        try
        {
            await WaitForEngine(cancellationToken);
            var pair = await Gateway.GuestAuth(guestId);
            if (string.IsNullOrEmpty(pair?.access_token) || string.IsNullOrEmpty(pair.refresh_token)) return null;
            JwtStorage.Save(pair);
            return pair;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("Guest authentication failed: " + Reason(e));
            return null;
        }
    }

    private async Task WaitForEngine(CancellationToken cancellationToken)
    {
        if (Gateway.EngineInitialized) return;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var ready = FrameTask.WaitUntil(() => Gateway.EngineInitialized, limit.Token);
        var timeout = FrameTask.DelaySeconds((float)EngineWaitSeconds, ignoreTimeScale: true, limit.Token);
        var first = await Task.WhenAny(ready, timeout);
        limit.Cancel();
        cancellationToken.ThrowIfCancellationRequested();
        if (first == timeout && !Gateway.EngineInitialized) throw new EngineNotReadyException(EngineWaitSeconds);
    }

    private static string Reason(Exception e) => e is EngineException engine ? $"{engine.Kind}: {e.Message}" : $"{e.GetType().Name}: {e.Message}";

    /// <summary>The stored guest id; text that does not parse counts as none.</summary>
    public static bool TryGetGuestId(out Guid guestId) =>
        Guid.TryParse(SecureStore.Store.GetString(AppConfig.GuestIdKey, ""), out guestId);

    /// <summary>A new random guest id, stored (8-4-4-4-12 lower-case hex) and flushed.</summary>
    public static Guid GenerateGuestId()
    {
        var id = Guid.NewGuid();
        WriteGuestId(id);
        return id;
    }

    public static void WriteGuestId(Guid id)
    {
        SecureStore.Store.SetString(AppConfig.GuestIdKey, id.ToString("D"));
        SecureStore.Store.Flush();
    }
}
