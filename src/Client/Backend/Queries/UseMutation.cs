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

    /// <summary>Forgets the last call's outcome (success and error), so a new form does not start with the look of an
    /// earlier one. Loading is left alone: a call still running reports its own outcome when it ends.</summary>
    public void Reset()
    {
        IsSuccess.Value = false;
        Error.Value = null;
        IsError.Value = false;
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
