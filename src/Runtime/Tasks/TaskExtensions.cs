using Runtime.Logging;

namespace Runtime.Tasks;

/// <summary>Fire-and-forget for tasks started by interface handlers and other callers that do not wait.</summary>
public static class TaskExtensions
{
    /// <summary>Lets the task run without waiting for it. When it ends cancelled (or fails only with
    /// <see cref="OperationCanceledException"/>) the line "[OperationCanceledException] " + <paramref name="operationName"/>
    /// is logged and the cancellation is swallowed; any other failure is logged as an error naming the operation.
    /// Called on the main loop, the line is written on the main loop.</summary>
    public static void Forget(this Task task, string operationName)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, operationName);
            return;
        }
        // Awaiter semantics: started on the main loop, the report is posted there when the task ends, so the log
        // order follows the frames; started elsewhere it runs on the thread pool.
        task.ConfigureAwait(true).GetAwaiter().UnsafeOnCompleted(() => Report(task, operationName));
    }

    /// <summary>As <see cref="Forget(Task, string)"/> for a value task.</summary>
    public static void Forget(this ValueTask task, string operationName)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(operationName);
    }

    /// <summary>As <see cref="Forget(Task, string)"/> for a value task with a result (the result is dropped).</summary>
    public static void Forget<T>(this ValueTask<T> task, string operationName)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget(operationName);
    }

    private static void Report(Task task, string operationName)
    {
        if (task.IsCanceled)
        {
            Log.Info("[OperationCanceledException] " + operationName);
            return;
        }
        if (!task.IsFaulted) return;
        var errors = task.Exception!.Flatten().InnerExceptions;
        if (errors.All(static e => e is OperationCanceledException))
        {
            Log.Info("[OperationCanceledException] " + operationName);
            return;
        }
        foreach (var error in errors)
        {
            if (error is OperationCanceledException) continue;
            Log.Exception($"[FrameTask] {operationName} failed:", error);
        }
    }
}
