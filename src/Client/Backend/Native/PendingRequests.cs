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
    private readonly HashSet<TaskCompletionSource<string>> _givenUp = [];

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
        lock (_lock)
        {
            if (!_pending.Remove(id, out completion!)) return false;
            _givenUp.Remove(completion);
            return true;
        }
    }

    /// <summary>
    /// Blocks until every pending request has its answer, or <paramref name="bound"/> has passed; true when none is
    /// left. A request still unanswered then is not waited for again (it may never be answered).
    /// </summary>
    public bool WaitForAnswers(TimeSpan bound)
    {
        TaskCompletionSource<string>[] waited;
        lock (_lock) waited = _pending.Values.Where(c => !_givenUp.Contains(c)).ToArray();
        if (waited.Length == 0) return true;
        // The wait handle neither throws for a failed request nor runs anything of the caller's.
        if (((IAsyncResult)Task.WhenAll(waited.Select(c => c.Task))).AsyncWaitHandle.WaitOne(bound)) return true;
        lock (_lock)
        {
            foreach (var completion in waited)
                if (!completion.Task.IsCompleted && _pending.ContainsValue(completion)) _givenUp.Add(completion);
        }
        return false;
    }

    public void Remove(string id, TaskCompletionSource<string> completion)
    {
        lock (_lock)
        {
            if (_pending.TryGetValue(id, out var current) && ReferenceEquals(current, completion)) _pending.Remove(id);
            _givenUp.Remove(completion);
        }
    }
}
