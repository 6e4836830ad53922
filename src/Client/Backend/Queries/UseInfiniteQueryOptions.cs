using Client.Backend.Records;

namespace Client.Backend.Queries;

/// <summary>Options of a paged query; read at each use (only <see cref="Enabled"/> is copied once).</summary>
internal sealed class UseInfiniteQueryOptions<TData, TSelected, TVariables>
{
    public object?[] QueryKey { get; set; } = [];

    /// <summary>Requests the page at the cursor; an empty cursor asks for the first page.</summary>
    public Func<long?, TVariables, Task<PaginatedResponse<TData>>>? QueryFn { get; set; }

    /// <summary>One page to one entry of the page list; by default the page's data list.</summary>
    public Func<PaginatedResponse<TData>, TSelected>? Select { get; set; }

    public bool Enabled { get; set; } = true;
    public Action<TSelected>? OnSuccess { get; set; }
    public Action<Exception>? OnError { get; set; }
}
