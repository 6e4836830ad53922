namespace Client.Backend.Native;

/// <summary>
/// Request id → pending completion, shared by the issuing main loop and the library's callback thread
/// under one lock. Completions run their continuations asynchronously, so nothing of the caller ever runs
/// on the library's thread; an awaiting caller resumes through its own synchronisation context (the main loop).
/// </summary>
internal sealed class PendingRequests
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, TaskCompletionSource<string>> _pending = new(StringComparer.Ordinal);

    public int Count
    {
        get { lock (_lock) return _pending.Count; }
    }

    public bool TryAdd(string id, out TaskCompletionSource<string> completion)
    {
        completion = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_lock) return _pending.TryAdd(id, completion);
    }

    public bool TryTake(string id, out TaskCompletionSource<string> completion)
    {
        lock (_lock) return _pending.Remove(id, out completion!);
    }

    public void Remove(string id, TaskCompletionSource<string> completion)
    {
        lock (_lock)
        {
            if (_pending.TryGetValue(id, out var current) && ReferenceEquals(current, completion)) _pending.Remove(id);
        }
    }
}
