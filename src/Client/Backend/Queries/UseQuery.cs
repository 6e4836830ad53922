/*
 * Fetches a value, converts it with Selection and publishes it in Data, all inside the base
 * class's Run. Each started fetch takes the next version number, and an answer is used only while
 * its number is still the newest. The same test is handed to Run together with the error handler.
 */
using Client.Backend.Methods;
using R3;

namespace Client.Backend.Queries;

/// <summary>
/// One backend read shown whole. Keeps the last result and the last failure in observable values; only the
/// latest started fetch stores its outcome. Never fetches on its own. Main thread only.
/// </summary>
internal sealed class UseQuery<TData, TSelected, TVariables> : BackendOperation
{
    private readonly UseQueryOptions<TData, TSelected, TVariables> _options;
    private int _fetchVersion;

    public UseQuery(UseQueryOptions<TData, TSelected, TVariables> options) : base(loading: true)
    {
        _options = options;
        Enabled = new ReactiveProperty<bool>(options.Enabled);
        FollowData(Data);
    }

    public ReactiveProperty<TSelected?> Data { get; } = new(default);
    public ReactiveProperty<bool> Enabled { get; }

    public Task Refetch(TVariables variables) => Fetch(variables);

    public async Task Fetch(TVariables variables)
    {
        // Returns before the version is raised, so disabling the query does not outdate a fetch
        // already running.
        if (!Enabled.Value) return;
        var version = ++_fetchVersion;
        await Run(async () =>
        {
            var fn = _options.QueryFn ?? throw new InvalidOperationException("[UseQuery] the query has no QueryFn");
            var data = await fn(variables);
            // With fetches 1 and 2 started, the answer to 1 finds version 2 here and is dropped,
            // even if it arrives last.
            if (version != _fetchVersion) return;
            var selected = Selection(data);
            PublishData(Data, selected);
            _options.OnSuccess?.Invoke(selected);
        }, () => version == _fetchVersion, e => _options.OnError?.Invoke(e));
    }

    private TSelected? Selection(TData data)
    {
        // A given Select also receives null data; without one, null becomes the default of
        // TSelected.
        if (_options.Select is { } select) return select(data);
        return data switch
        {
            null => default,
            TSelected same => same,
            _ => throw new InvalidCastException(
                $"[UseQuery] {typeof(TData).Name} is not {typeof(TSelected).Name}; give the query a Select"),
        };
    }
}
