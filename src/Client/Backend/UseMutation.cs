using R3;

namespace Client.Backend;

/// <summary>
/// A backend write without result data. Every call records its own outcome (no version); a new call clears the
/// success and error flags of the earlier one. Main thread only.
/// </summary>
public sealed class UseMutation<TVariables>
{
    private readonly UseMutationOptions<TVariables> _options;

    public UseMutation(UseMutationOptions<TVariables> options)
    {
        _options = options;
        Error.Subscribe(e => IsError.Value = e is not null);
    }

    public ReactiveProperty<bool> IsLoading { get; } = new(false);
    public ReactiveProperty<Exception?> Error { get; } = new(null);
    public ReactiveProperty<bool> IsError { get; } = new(false);
    public ReactiveProperty<bool> IsSuccess { get; } = new(false);

    public async Task Mutate(TVariables variables)
    {
        IsLoading.Value = true;
        Error.Value = null;
        IsSuccess.Value = false;
        IsError.Value = false;
        try
        {
            try
            {
                var fn = _options.MutationFn ?? throw new InvalidOperationException("[UseMutation] the mutation has no MutationFn");
                await fn(variables);
                IsSuccess.Value = true;
                _options.OnSuccess?.Invoke();
            }
            catch (Exception e)
            {
                Error.Value = e;
                _options.OnError?.Invoke(e);
            }
        }
        finally
        {
            IsLoading.Value = false;
        }
    }
}
