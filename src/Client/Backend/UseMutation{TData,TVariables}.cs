/*
 * Wraps one write function so that a caller can observe its progress, result and failure. Mutate
 * raises IsLoading, clears Error, awaits the function, then stores either Data or Error, and the
 * constructor's subscriptions turn those two into IsSuccess and IsError. A failed call leaves Data
 * alone, so the earlier result and IsSuccess outlive it.
 */
using R3;

namespace Client.Backend;

/// <summary>A backend write that keeps the result of its last successful call. Main thread only.</summary>
public sealed class UseMutation<TData, TVariables>
{
    private readonly UseMutationOptions<TData, TVariables> _options;

    public UseMutation(UseMutationOptions<TData, TVariables> options)
    {
        _options = options;
        Error.Subscribe(e => IsError.Value = e is not null);
        Data.Subscribe(d => IsSuccess.Value = d is not null);
    }

    public ReactiveProperty<TData?> Data { get; } = new(default);
    public ReactiveProperty<bool> IsLoading { get; } = new(false);
    public ReactiveProperty<Exception?> Error { get; } = new(null);
    public ReactiveProperty<bool> IsError { get; } = new(false);
    public ReactiveProperty<bool> IsSuccess { get; } = new(false);

    public async Task Mutate(TVariables variables)
    {
        IsLoading.Value = true;
        Error.Value = null;
        try
        {
            try
            {
                // Thrown inside the try, so a missing function ends up in Error and OnError like a
                // failed call.
                var fn = _options.MutationFn ?? throw new InvalidOperationException("[UseMutation] the mutation has no MutationFn");
                var result = await fn(variables);
                // Exactly one notification per success, also when the value equals the last one.
                if (EqualityComparer<TData?>.Default.Equals(Data.Value, result)) Data.ForceNotify();
                else Data.Value = result;
                // Runs after Data is stored: if this callback throws, Data keeps the new result
                // while Error and OnError also report the exception.
                _options.OnSuccess?.Invoke(result);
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
