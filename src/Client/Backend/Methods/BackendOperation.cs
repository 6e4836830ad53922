using R3;

namespace Client.Backend.Methods;

/// <summary>
/// The loading and outcome flags every backend hook shows, and the run of one call that keeps them. Main thread
/// only.
/// </summary>
internal abstract class BackendOperation
{
    protected BackendOperation(bool loading)
    {
        IsLoading = new ReactiveProperty<bool>(loading);
        Error.Subscribe(e => IsError.Value = e is not null);
    }

    public ReactiveProperty<bool> IsLoading { get; }
    public ReactiveProperty<Exception?> Error { get; } = new(null);
    public ReactiveProperty<bool> IsError { get; } = new(false);
    public ReactiveProperty<bool> IsSuccess { get; } = new(false);

    /// <summary>
    /// Runs one call: loading on and the last error cleared (then <paramref name="started"/>), the call, and loading
    /// off. A failure is stored and handed to <paramref name="onError"/>; once <paramref name="isCurrent"/> says a
    /// later call has taken over, this one's failure is dropped and loading is left to the later call.
    /// </summary>
    protected async Task Run(Func<Task> call, Func<bool> isCurrent, Action<Exception>? onError, Action? started = null)
    {
        IsLoading.Value = true;
        Error.Value = null;
        started?.Invoke();
        try
        {
            try
            {
                await call();
            }
            catch (Exception e)
            {
                if (!isCurrent()) return;
                Error.Value = e;
                onError?.Invoke(e);
            }
        }
        finally
        {
            if (isCurrent()) IsLoading.Value = false;
        }
    }

    private bool _holdsValue;

    /// <summary>
    /// Makes <see cref="IsSuccess"/> follow <paramref name="data"/>: true exactly while a value is held. Whether one is
    /// held is kept here, since a value-type result is never null and its default would read as a value.
    /// </summary>
    protected void FollowData<T>(ReactiveProperty<T> data) =>
        data.Subscribe(d => IsSuccess.Value = _holdsValue && d is not null);

    /// <summary>Stores a result of the hook's own data (see <see cref="FollowData{T}"/>); an empty result holds no
    /// value.</summary>
    protected void PublishData<T>(ReactiveProperty<T> data, T value)
    {
        _holdsValue = value is not null;
        Publish(data, value);
    }

    /// <summary>Stores a result with exactly one notification, also when it equals the last one.</summary>
    protected static void Publish<T>(ReactiveProperty<T> property, T value)
    {
        if (EqualityComparer<T>.Default.Equals(property.Value, value)) property.ForceNotify();
        else property.Value = value;
    }
}
