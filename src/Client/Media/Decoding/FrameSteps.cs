using System.Collections;
using Runtime.Tasks;

namespace Client.Media.Decoding;

/// <summary>Runs a frame-stepped routine as an awaitable on the main loop: one step per frame, nested enumerators
/// inline, yielded tasks awaited. The enumerators are disposed however the run ends (their finally blocks run).</summary>
internal static class FrameSteps
{
    public static async Task RunAsync(IEnumerator routine, CancellationToken cancellationToken = default)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        try
        {
            while (stack.Count > 0)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                switch (top.Current)
                {
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case Task task:
                        await task;
                        continue;
                    default:
                        await FrameTask.NextFrame(cancellationToken);
                        break;
                }
            }
        }
        finally
        {
            while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
