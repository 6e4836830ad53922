using Client.Backend.Methods;
using R3;

namespace Client.Backend.Queries;

/// <summary>
/// A backend write without result data. Every call records its own outcome (no version); a new call clears the
/// success and error flags of the earlier one. Main thread only.
/// </summary>
internal sealed class UseMutation<TVariables> : BackendOperation
{
    private readonly UseMutationOptions<TVariables> _options;

    public UseMutation(UseMutationOptions<TVariables> options) : base(loading: false)
    {
        _options = options;
    }

    public Task Mutate(TVariables variables) =>
        Run(async () =>
        {
            var fn = _options.MutationFn ?? throw new InvalidOperationException("[UseMutation] the mutation has no MutationFn");
            await fn(variables);
            IsSuccess.Value = true;
            _options.OnSuccess?.Invoke();
        }, static () => true, e => _options.OnError?.Invoke(e), () =>
        {
            IsSuccess.Value = false;
            IsError.Value = false;
        });
}
