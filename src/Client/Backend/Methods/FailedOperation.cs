/*
 * Holds a parked call, its retry numbers and the completion sources for its outcome.
 */
using Client.Backend.Connectivity;

namespace Client.Backend.Methods;

/// <summary>One operation parked by <see cref="NetworkRetryService"/> until the connection is back.</summary>
internal sealed class FailedOperation
{
    /// <summary>
    /// The result is object?, so operations of different result types fit in one class.
    /// </summary>
    public required Func<Task<object?>> Operation { get; init; }
    public required string OperationName { get; init; }
    public string? DeduplicationKey { get; init; }
    public int MaxRetries { get; init; }
    public int DelayMs { get; init; }
    public required TaskCompletionSource<object?> CompletionSource { get; init; }
    public List<TaskCompletionSource<object?>> AdditionalCompletionSources { get; } = new();
}
