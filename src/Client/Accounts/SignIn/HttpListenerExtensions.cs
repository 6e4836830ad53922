/*
 * Races a pending request against a task that the token completes; when the token wins, the
 * request task itself keeps running.
 */
using System.Net;

namespace Client.Accounts.SignIn;

internal static class HttpListenerExtensions
{
    /// <summary>The request, or an <see cref="OperationCanceledException"/> carrying <paramref name="token"/> when it comes first.</summary>
    public static async Task<HttpListenerContext> WithCancellation(this Task<HttpListenerContext> task, CancellationToken token)
    {
        var cancelled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using (token.Register(() => cancelled.TrySetResult()))
        {
            if (await Task.WhenAny(task, cancelled.Task).ConfigureAwait(false) != task)
                throw new OperationCanceledException(token);
        }
        // The task has already finished here, so this await only hands over its context or
        // rethrows its failure.
        return await task.ConfigureAwait(false);
    }
}
