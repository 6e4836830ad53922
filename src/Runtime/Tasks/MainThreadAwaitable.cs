using System.Runtime.CompilerServices;
using Runtime.Core;

namespace Runtime.Tasks;

/// <summary>Awaiting it continues on the main loop: at once when already on the main thread, else in the next
/// MainLoopQueue phase.</summary>
public readonly struct MainThreadAwaitable(GameLoop loop, CancellationToken token)
{
    public Awaiter GetAwaiter() => new(loop, token);

    public readonly struct Awaiter(GameLoop loop, CancellationToken token) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => loop.IsMainThread;

        public void GetResult() => token.ThrowIfCancellationRequested();

        public void OnCompleted(Action continuation) => loop.SynchronizationContext.Post(continuation);

        public void UnsafeOnCompleted(Action continuation) => loop.SynchronizationContext.Post(continuation);
    }
}
