/*
 * Hands out shared query and mutation objects by key, so that screens using the same key work on
 * one object and see its state. The creating calls turn the key parts into a text through
 * GetKeyHash, then GetOrCreate returns the stored entry or builds and stores one. The calls that
 * take only a key look up and never create. Single queries, paged queries and mutations live in
 * separate maps, so one key text can name an entry in each.
 */
using System.Globalization;
using Client.Backend.Methods;

namespace Client.Backend.Queries;

/// <summary>
/// The process-wide cache of screen queries: one live entry per text key, created from the options on first
/// use and kept for the whole run (no eviction, no staleness, no retry). Main thread only.
/// </summary>
internal sealed class QueryStore
{
    public static QueryStore Instance { get; } = new();

    private readonly Dictionary<string, object> _queries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _infiniteQueries = new(StringComparer.Ordinal);
    /// <summary>
    /// Both mutation kinds share this map, so a key used with result data cannot also be used
    /// without it.
    /// </summary>
    private readonly Dictionary<string, object> _mutations = new(StringComparer.Ordinal);

    internal QueryStore()
    {
    }

    /// <summary>
    /// The options count only when the entry is created; a later call with the same key gets the
    /// first entry, and its own options are dropped.
    /// </summary>
    public UseQuery<TData, TSelected, TVariables> UseQuery<TData, TSelected, TVariables>(
        UseQueryOptions<TData, TSelected, TVariables> options) =>
        GetOrCreate(_queries, options.QueryKey, () => new UseQuery<TData, TSelected, TVariables>(options));

    public UseInfiniteQuery<TData, TSelected, TVariables> UseInfiniteQuery<TData, TSelected, TVariables>(
        UseInfiniteQueryOptions<TData, TSelected, TVariables> options) =>
        GetOrCreate(_infiniteQueries, options.QueryKey, () => new UseInfiniteQuery<TData, TSelected, TVariables>(options));

    public UseMutation<TData, TVariables> UseMutation<TData, TVariables>(UseMutationOptions<TData, TVariables> options) =>
        GetOrCreate(_mutations, options.MutationKey, () => new UseMutation<TData, TVariables>(options));

    public UseMutation<TVariables> UseMutation<TVariables>(UseMutationOptions<TVariables> options) =>
        GetOrCreate(_mutations, options.MutationKey, () => new UseMutation<TVariables>(options));

    /// <summary>
    /// Gives null both when the key is absent and when the entry has other type arguments, where
    /// the creating overload would throw.
    /// </summary>
    public UseQuery<TData, TSelected, TVariables>? GetQuery<TData, TSelected, TVariables>(object?[] queryKey) =>
        _queries.GetValueOrDefault(GetKeyHash(queryKey)) as UseQuery<TData, TSelected, TVariables>;

    public UseInfiniteQuery<TData, TSelected, TVariables>? GetInfiniteQuery<TData, TSelected, TVariables>(object?[] queryKey) =>
        _infiniteQueries.GetValueOrDefault(GetKeyHash(queryKey)) as UseInfiniteQuery<TData, TSelected, TVariables>;

    public UseMutation<TData, TVariables>? UseMutation<TData, TVariables>(object?[] queryKey) =>
        _mutations.GetValueOrDefault(GetKeyHash(queryKey)) as UseMutation<TData, TVariables>;

    public UseMutation<TVariables>? UseMutation<TVariables>(object?[] queryKey) =>
        _mutations.GetValueOrDefault(GetKeyHash(queryKey)) as UseMutation<TVariables>;

    /// <summary>Refetches a refetchable entry under the key; no entry kind offers that, so this only warns.</summary>
    public async Task InvalidateQuery(string queryId)
    {
        // The id is compared as finished key text, such as "user_5", and a refetchable single
        // query is taken before a paged one.
        if (_queries.GetValueOrDefault(queryId) is IRefetchable query)
        {
            await query.RefetchAsync();
            return;
        }
        if (_infiniteQueries.GetValueOrDefault(queryId) is IRefetchable paged)
        {
            await paged.RefetchAsync();
            return;
        }
        BackendLog.Warning("InvalidateQuery: Query with ID '" + queryId + "' not found or does not support refetching.");
    }

    /// <summary>
    /// Joins the parts with "_" in order: "user", null and 5 give "user_null_5". The invariant
    /// culture keeps 1.5 as "1.5" in every locale, so a key does not change with the device's
    /// language.
    /// </summary>
    internal static string GetKeyHash(object?[]? parts)
    {
        if (parts is null || parts.Length == 0) return "";
        return string.Join("_", parts.Select(p => p switch
        {
            null => "null",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture) ?? "null",
            _ => p.ToString() ?? "null",
        }));
    }

    private static T GetOrCreate<T>(Dictionary<string, object> map, object?[] key, Func<T> create) where T : class
    {
        var text = GetKeyHash(key);
        if (map.TryGetValue(text, out var existing))
            return existing as T ?? throw new InvalidOperationException(
                $"[QueryStore] the entry under '{text}' is a {existing.GetType().Name}, not the requested {typeof(T).Name}");
        // Stored only after creation succeeds, so a throwing constructor leaves no entry behind.
        var created = create();
        map[text] = created;
        return created;
    }
}
