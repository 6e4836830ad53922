using Client.Backend.Methods;
using Client.Backend.Records;
using R3;

namespace Client.Backend.Queries;

/// <summary>
/// A cursor-paged backend list: each call appends the next page to one list object. The list ends at a page
/// without a next cursor. Only the latest started fetch appends. Main thread only.
/// </summary>
internal sealed class UseInfiniteQuery<TData, TSelected, TVariables> : BackendOperation
{
    private readonly UseInfiniteQueryOptions<TData, TSelected, TVariables> _options;
    private readonly List<TSelected> _pages = new();
    private long? _nextCursor;
    private int _fetchVersion;

    public UseInfiniteQuery(UseInfiniteQueryOptions<TData, TSelected, TVariables> options) : base(loading: false)
    {
        _options = options;
        Pages = new ReactiveProperty<List<TSelected>>(_pages);
        Enabled = new ReactiveProperty<bool>(options.Enabled);
        Pages.Subscribe(p => IsSuccess.Value = p.Count > 0);
    }

    /// <summary>Always the same list object; subscribers read its current contents on each notification.</summary>
    public ReactiveProperty<List<TSelected>> Pages { get; }
    public ReactiveProperty<bool> HasNextPage { get; } = new(false);
    public ReactiveProperty<bool> Enabled { get; }

    internal long? NextCursor => _nextCursor;

    public async Task FetchNextPage(TVariables variables)
    {
        if (!Enabled.Value) return;
        if (IsLoading.Value) return;
        if (_nextCursor is null && _pages.Count > 0) return;
        var version = ++_fetchVersion;
        await Run(async () =>
        {
            var fn = _options.QueryFn ?? throw new InvalidOperationException("[UseInfiniteQuery] the query has no QueryFn");
            var page = await fn(_nextCursor, variables);
            if (version != _fetchVersion) return;
            var selected = Selection(page);
            _pages.Add(selected);
            Pages.ForceNotify();
            _nextCursor = page.next_cursor;
            HasNextPage.Value = _nextCursor is not null;
            _options.OnSuccess?.Invoke(selected);
        }, () => version == _fetchVersion, e => _options.OnError?.Invoke(e));
    }

    public async Task Refetch(TVariables variables)
    {
        _fetchVersion++;
        Reset();
        await FetchNextPage(variables);
    }

    /// <summary>Forgets pages and cursor without notifying <see cref="Pages"/>; a fetch under way stays current.</summary>
    public void Reset()
    {
        _nextCursor = null;
        _pages.Clear();
        HasNextPage.Value = false;
        Error.Value = null;
        IsLoading.Value = false;
    }

    private TSelected Selection(PaginatedResponse<TData> page)
    {
        if (_options.Select is { } select) return select(page);
        return page.data is TSelected list
            ? list
            : throw new InvalidCastException(
                $"[UseInfiniteQuery] a page's data list is not {typeof(TSelected).Name}; give the query a Select");
    }
}
