namespace Client.Backend.Queries;

/// <summary>Options of a mutation that keeps its last result.</summary>
internal sealed class UseMutationOptions<TData, TVariables>
{
    public object?[] MutationKey { get; set; } = [];
    public Func<TVariables, Task<TData>>? MutationFn { get; set; }
    public Action<TData>? OnSuccess { get; set; }
    public Action<Exception>? OnError { get; set; }
}
