using System.Globalization;
using System.Runtime.ExceptionServices;
using Client.Backend.Methods;
using Client.Backend.Native;
using Runtime.Tasks;
using Runtime.Core;

namespace Client.Backend.Connectivity;

/// <summary>
/// Runs backend operations with a fixed number of tries and a pause between them, and keeps the process-wide
/// view of the connection: operations failed in a row against a limit. At the limit the connection counts as
/// lost; operations that allow it are then parked and re-run in order after the next success.
/// Main thread only (only subscribing to the events is safe from other threads).
/// </summary>
/// <remarks>
/// A refusal of the backend (<see cref="EngineException.IsRefusal"/>: the rules said no) is an answer, not a
/// connection problem: it fails the caller at once, is not tried again and does not touch the counter. Only the
/// embedded engine marks refusals; trying a refused play or purchase again would only repeat the refusal three times
/// and, counted, could make a healthy connection look lost.
/// </remarks>
internal static class NetworkRetryService
{
    // Tests put this state back through the one registry of static resets.
    static NetworkRetryService() => StaticResets.Register(nameof(NetworkRetryService), ResetStatics);

    private static int _failsCounter;
    private static int _maxFails = 3;
    private static readonly Queue<FailedOperation> _failedOperationsQueue = new();
    private static readonly Dictionary<string, FailedOperation> _queuedOperationsByKey = new(StringComparer.Ordinal);
    private static bool _isRetryingQueuedOperations;

    public static event Action? OnConnectionFailed;
    public static event Action? OnConnectionRecovered;
    public static event Action<int>? OnRetryAttempt;

    public static int GetFailureCount() => _failsCounter;

    /// <summary>
    /// The one classification of a failure reaching a caller: true when it is the backend's own error answer, not a
    /// connection problem. The embedded engine marks lost connections, so any other error of it is an answer; the
    /// native library cannot tell, so its error counts as an answer while the connection is not counted as lost
    /// (its retries have run by then, and a lost connection soon reaches the limit and parks operations instead).
    /// </summary>
    public static bool IsBackendAnswer(Exception e) => e is EngineException engine && engine.Kind switch
    {
        EngineErrorKind.Refusal => true,
        EngineErrorKind.Unknown => _failsCounter < _maxFails,
        _ => false,
    };

    public static int GetQueuedOperationsCount() => _failedOperationsQueue.Count;

    public static void SetMaxFails(int maxFails) => _maxFails = maxFails;

    public static async Task<T> RetryAsync<T>(Func<Task<T>> operation, string operationName, int maxRetries = 3,
        int delayMs = 1000, bool retryOnReconnect = true, string? deduplicationKey = null)
    {
        var attempt = 0;
        Exception? lastFailure = null;
        while (attempt <= maxRetries)
        {
            T result;
            try
            {
                result = await operation();
            }
            catch (EngineException refusal) when (refusal.IsRefusal)
            {
                BackendLog.Warning($"[NetworkRetryService] {operationName} refused by the backend: {refusal.Message}");
                throw;
            }
            catch (Exception e)
            {
                lastFailure = e;
                attempt++;
                BackendLog.Warning(string.Format(CultureInfo.InvariantCulture, "Attempt {0} failed for {1}: {2}",
                    attempt, operationName, e.Message));
                if (attempt <= maxRetries)
                {
                    OnRetryAttempt?.Invoke(attempt);
                    await FrameDelay.Wait(delayMs);
                }
                continue;
            }
            if (_failsCounter > 0)
            {
                _failsCounter = 0;
                OnConnectionRecovered?.Invoke();
                BackendLog.Info("Network connection recovered for " + operationName);
                RetryQueuedOperations().Forget("[NetworkRetryService] RetryQueuedOperations");
            }
            return result;
        }

        _failsCounter++;
        BackendLog.Error(string.Format(CultureInfo.InvariantCulture,
            "All {0} attempts failed for {1}. Total consecutive failures: {2}", maxRetries + 1, operationName, _failsCounter));
        if (_failsCounter >= _maxFails) OnConnectionFailed?.Invoke();

        var park = retryOnReconnect && !_isRetryingQueuedOperations && _failsCounter >= _maxFails;
        if (!park)
        {
            if (lastFailure is not null) ExceptionDispatchInfo.Throw(lastFailure);
            throw new InvalidOperationException("All retry attempts failed for " + operationName);
        }

        var completion = new TaskCompletionSource<object?>();
        if (deduplicationKey is not null && _queuedOperationsByKey.TryGetValue(deduplicationKey, out var existing))
        {
            BackendLog.Info("Operation '" + operationName + "' already queued. Adding to existing operation's completion sources.");
            existing.AdditionalCompletionSources.Add(completion);
        }
        else
        {
            var parked = new FailedOperation
            {
                Operation = async () => await operation(),
                OperationName = operationName,
                DeduplicationKey = deduplicationKey,
                MaxRetries = maxRetries,
                DelayMs = delayMs,
                CompletionSource = completion,
            };
            _failedOperationsQueue.Enqueue(parked);
            if (deduplicationKey is not null) _queuedOperationsByKey[deduplicationKey] = parked;
            BackendLog.Info("Queued operation '" + operationName + "' for retry on reconnection (key: "
                + (deduplicationKey ?? "none") + ")");
        }
        var value = await completion.Task;
        return (T)value!;
    }

    public static Task RetryAsync(Func<Task> operation, string operationName, int maxRetries = 3, int delayMs = 1000,
        bool retryOnReconnect = true, string? deduplicationKey = null) =>
        RetryAsync(async () =>
        {
            await operation();
            return true;
        }, operationName, maxRetries, delayMs, retryOnReconnect, deduplicationKey);

    public static Task<T> RetrySync<T>(Func<T> operation, string operationName, int maxRetries = 3, int delayMs = 1000) =>
        RetryAsync(() =>
        {
            try
            {
                return Task.FromResult(operation());
            }
            catch (Exception e)
            {
                return Task.FromException<T>(e);
            }
        }, operationName, maxRetries, delayMs, true, null);

    /// <summary>Counter to 0, raises <see cref="OnConnectionRecovered"/>, cancels every parked operation.</summary>
    public static void ResetFailureCounter()
    {
        _failsCounter = 0;
        OnConnectionRecovered?.Invoke();
        ClearQueuedOperations();
    }

    public static void ClearQueuedOperations()
    {
        while (_failedOperationsQueue.TryDequeue(out var parked))
        {
            parked.CompletionSource.TrySetCanceled();
            foreach (var more in parked.AdditionalCompletionSources) more.TrySetCanceled();
        }
        _queuedOperationsByKey.Clear();
        BackendLog.Info("Cleared all queued operations");
    }

    private static async Task RetryQueuedOperations()
    {
        if (_isRetryingQueuedOperations || _failedOperationsQueue.Count == 0) return;
        _isRetryingQueuedOperations = true;
        BackendLog.Info(string.Format(CultureInfo.InvariantCulture,
            "Retrying {0} queued operations after connection recovery", _failedOperationsQueue.Count));
        var work = new List<FailedOperation>(_failedOperationsQueue);
        _failedOperationsQueue.Clear();
        _queuedOperationsByKey.Clear();
        try
        {
            foreach (var parked in work)
            {
                BackendLog.Info("Retrying queued operation: " + parked.OperationName);
                try
                {
                    var result = await RetryAsync(parked.Operation, parked.OperationName + "_Queued", parked.MaxRetries,
                        parked.DelayMs, retryOnReconnect: false);
                    parked.CompletionSource.TrySetResult(result);
                    foreach (var more in parked.AdditionalCompletionSources) more.TrySetResult(result);
                    BackendLog.Info("Successfully retried queued operation: " + parked.OperationName);
                }
                catch (Exception e)
                {
                    BackendLog.Error("Failed to retry queued operation '" + parked.OperationName + "': " + e.Message);
                    parked.CompletionSource.TrySetException(e);
                    foreach (var more in parked.AdditionalCompletionSources) more.TrySetException(e);
                }
            }
        }
        finally
        {
            _isRetryingQueuedOperations = false;
            BackendLog.Info("Finished retrying all queued operations");
        }
    }

    /// <summary>Back to the start state (tests): counter 0, limit 3, nothing parked, no pass running.</summary>
    private static void ResetStatics()
    {
        _failsCounter = 0;
        _maxFails = 3;
        _failedOperationsQueue.Clear();
        _queuedOperationsByKey.Clear();
        _isRetryingQueuedOperations = false;
        OnConnectionFailed = null;
        OnConnectionRecovered = null;
        OnRetryAttempt = null;
    }
}
