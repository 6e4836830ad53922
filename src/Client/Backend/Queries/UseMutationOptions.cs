namespace Client.Backend.Queries;

/// <summary>Options of a mutation without result data.</summary>
internal sealed class UseMutationOptions<TVariables>
{
    public object?[] MutationKey { get; set; } = [];
    public Func<TVariables, Task>? MutationFn { get; set; }
    public Action? OnSuccess { get; set; }
    public Action<Exception>? OnError { get; set; }
}
