/*
 * Runs one read function and publishes its selected result, failure and progress as observable
 * values. Fetch numbers each run, awaits the function, passes the answer through Selection and
 * stores it only if no newer run has started. The constructor's subscriptions derive IsSuccess and
 * IsError from Data and Error. Data is not cleared when a run starts or fails, so the previous
 * result stays readable meanwhile.
 */
using R3;

namespace Client.Backend;

/// <summary>
/// One backend read shown whole. Keeps the last result and the last failure in observable values; only the
/// latest started fetch stores its outcome. Never fetches on its own. Main thread only.
/// </summary>
public sealed class UseQuery<TData, TSelected, TVariables>
{
    private readonly UseQueryOptions<TData, TSelected, TVariables> _options;
    private int _fetchVersion;

    public UseQuery(UseQueryOptions<TData, TSelected, TVariables> options)
    {
        _options = options;
        Enabled = new ReactiveProperty<bool>(options.Enabled);
        Error.Subscribe(e => IsError.Value = e is not null);
        Data.Subscribe(d => IsSuccess.Value = d is not null);
    }

    public ReactiveProperty<TSelected?> Data { get; } = new(default);
    /// <summary>
    /// Starts true, before any fetch, and a Fetch skipped because Enabled is false leaves it
    /// unchanged.
    /// </summary>
    public ReactiveProperty<bool> IsLoading { get; } = new(true);
    public ReactiveProperty<Exception?> Error { get; } = new(null);
    public ReactiveProperty<bool> IsError { get; } = new(false);
    public ReactiveProperty<bool> IsSuccess { get; } = new(false);
    public ReactiveProperty<bool> Enabled { get; }

    public Task Refetch(TVariables variables) => Fetch(variables);

    public async Task Fetch(TVariables variables)
    {
        if (!Enabled.Value) return;
        // Identifies this run. If run 1 is still waiting when run 2 starts, the field becomes 2;
        // run 1 then sees 1 != 2 and drops its result or exception without invoking a callback.
        var version = ++_fetchVersion;
        IsLoading.Value = true;
        Error.Value = null;
        try
        {
            try
            {
                var fn = _options.QueryFn ?? throw new InvalidOperationException("[UseQuery] the query has no QueryFn");
                var data = await fn(variables);
                if (version != _fetchVersion) return;
                var selected = Selection(data);
                // Exactly one notification per success, also when the value equals the last one.
                if (EqualityComparer<TSelected?>.Default.Equals(Data.Value, selected)) Data.ForceNotify();
                else Data.Value = selected;
                _options.OnSuccess?.Invoke(selected);
            }
            catch (Exception e)
            {
                if (version != _fetchVersion) return;
                Error.Value = e;
                _options.OnError?.Invoke(e);
            }
        }
        finally
        {
            // The finally block also runs on the early returns above, so an outdated run must not
            // end the loading state of the newer one.
            if (version == _fetchVersion) IsLoading.Value = false;
        }
    }

    /// <summary>
    /// Select takes precedence when set. Without it the data must already be a TSelected: a string
    /// passes for object, while an int for string throws, which Fetch's catch turns into Error.
    /// </summary>
    private TSelected? Selection(TData data)
    {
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
