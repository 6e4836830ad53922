/*
 * Runs a write through the base class's Run and publishes its result in Data before calling
 * OnSuccess, so the handler already finds the new value there. Calls carry no version: when two
 * overlap, the one that finishes last sets Data.
 */
using Client.Backend.Methods;
using R3;

namespace Client.Backend.Queries;

/// <summary>A backend write that keeps the result of its last successful call. Main thread only.</summary>
internal sealed class UseMutation<TData, TVariables> : BackendOperation
{
    private readonly UseMutationOptions<TData, TVariables> _options;

    public UseMutation(UseMutationOptions<TData, TVariables> options) : base(loading: false)
    {
        _options = options;
        FollowData(Data);
    }

    public ReactiveProperty<TData?> Data { get; } = new(default);

    public Task Mutate(TVariables variables) =>
        Run(async () =>
        {
            var fn = _options.MutationFn ?? throw new InvalidOperationException("[UseMutation] the mutation has no MutationFn");
            // A failure here skips the two steps below, so Data keeps the earlier result.
            var result = await fn(variables);
            PublishData(Data, result);
            _options.OnSuccess?.Invoke(result);
        }, static () => true, e => _options.OnError?.Invoke(e));
}
