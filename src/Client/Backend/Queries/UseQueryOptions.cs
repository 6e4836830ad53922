namespace Client.Backend.Queries;

/// <summary>Options of a single query; read by the query at each use (only <see cref="Enabled"/> is copied once).</summary>
internal sealed class UseQueryOptions<TData, TSelected, TVariables>
{
    public object?[] QueryKey { get; set; } = [];
    public Func<TVariables, Task<TData>>? QueryFn { get; set; }
    public bool Enabled { get; set; } = true;
    public Action<TSelected?>? OnSuccess { get; set; }
    public Action<Exception>? OnError { get; set; }
    public Func<TData, TSelected?>? Select { get; set; }
}
