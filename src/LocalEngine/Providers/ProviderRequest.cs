using System.Collections.Specialized;
using System.Net;
using System.Text;
using System.Web;

namespace LocalEngine.Providers;

/// <summary>What a provider page sees of a request: method, path, query and (for a form post) the form fields.</summary>
internal sealed class ProviderRequest
{
    public required string Method { get; init; }
    public required string Path { get; init; }
    public required NameValueCollection Query { get; init; }
    public required NameValueCollection Form { get; init; }

    public const int MaxFormBytes = 16 * 1024;

    /// <summary>Reads the request, its form body at most <see cref="MaxFormBytes"/> long; throws
    /// <see cref="TimeoutException"/> when the whole body has not arrived within <paramref name="deadline"/>.</summary>
    public static async Task<ProviderRequest> FromAsync(HttpListenerRequest request, TimeSpan deadline)
    {
        var form = new NameValueCollection();
        if (request.HttpMethod == "POST" && request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) == true)
        {
            var buffer = new byte[MaxFormBytes];
            var length = 0;
            using var timeout = new CancellationTokenSource(deadline);
            var expired = Task.Delay(Timeout.Infinite, timeout.Token);
            while (length < buffer.Length)
            {
                var read = request.InputStream.ReadAsync(buffer, length, buffer.Length - length, timeout.Token);
                if (await Task.WhenAny(read, expired) != read)
                {
                    // The stream may not give up by itself: the caller closes the connection, which ends the read.
                    _ = read.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
                    throw new TimeoutException();
                }
                int n;
                try
                {
                    n = await read;
                }
                catch (OperationCanceledException)
                {
                    throw new TimeoutException();
                }
                if (n == 0) break;
                length += n;
            }
            form = HttpUtility.ParseQueryString(Encoding.UTF8.GetString(buffer, 0, length));
        }
        return new ProviderRequest
        {
            Method = request.HttpMethod,
            Path = request.Url?.AbsolutePath ?? "/",
            Query = request.QueryString,
            Form = form,
        };
    }
}
