using Runtime.Tasks;

namespace Client.Accounts.Nickname;

/// <summary>
/// The free-text nickname field's check: each edit cancels the pending check and starts a new one that waits
/// <see cref="DEBOUNCE_DELAY"/> of game time, then asks the backend. An answer that arrives after a newer edit is
/// dropped, so only the latest edit's answer reaches the screen. Any failure counts as taken. Main loop.
/// </summary>
internal sealed class NicknameAvailabilityCheck : IDisposable
{
    public const float DEBOUNCE_DELAY = 1.5f;

    private readonly Func<string, Task<bool>> _isAvailable;
    private readonly Func<float, CancellationToken, Task> _wait;
    private CancellationTokenSource? _cts;

    public NicknameAvailabilityCheck(Func<string, Task<bool>> isAvailable, Func<float, CancellationToken, Task>? wait = null)
    {
        _isAvailable = isAvailable;
        _wait = wait ?? (static (s, ct) => FrameTask.DelaySeconds(s, ct));
    }

    /// <summary>A check began ("Checking availability..."; continue disabled).</summary>
    public event Action? OnChecking;

    /// <summary>The latest edit's answer.</summary>
    public event Action<bool>? OnResult;

    public void OnValueChanged(string text)
    {
        _cts?.Cancel();
        _cts?.Dispose();
        var cts = new CancellationTokenSource();
        _cts = cts;
        CheckAsync(text, cts.Token).Forget("[NicknameAvailabilityCheck] CheckAsync");
    }

    private async Task CheckAsync(string text, CancellationToken token)
    {
        OnChecking?.Invoke();
        try
        {
            await _wait(DEBOUNCE_DELAY, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (token.IsCancellationRequested) return;
        bool available;
        try
        {
            available = await _isAvailable(text);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            available = false;
        }
        // A newer edit owns the field now.
        if (token.IsCancellationRequested) return;
        OnResult?.Invoke(available);
    }

    public void Dispose()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
    }
}
