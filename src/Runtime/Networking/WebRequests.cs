using System.Net;

namespace Runtime.Networking;

/// <summary>
/// Buffered HTTP requests over one shared client, and "file://" reads. Every call starts on the caller's thread; the
/// transfer and the body's buffering run on the pool, and a caller awaiting on the main loop resumes there with the
/// whole body. The methods never throw for a failed transfer: the <see cref="WebResponse"/> names the failure class; a
/// cancelled token cancels the task.
/// </summary>
public static class WebRequests
{
    /// <summary>Bodies above this size are refused as a data-processing failure.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;

    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = true,
    })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>GET of <paramref name="url"/> (http, https or file) with the whole body kept in memory.</summary>
    public static Task<WebResponse> GetAsync(string url, CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Get.Method, url, null, null, cancellationToken);

    /// <summary>
    /// Sends <paramref name="body"/> with <paramref name="method"/> to <paramref name="url"/>. Each entry of
    /// <paramref name="contentHeaders"/> is added to the body's headers as given; nothing else is added (no content type
    /// of our own). The response body is kept as the failure text of a refused upload.
    /// </summary>
    public static async Task<WebResponse> SendAsync(string method, string url, byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? contentHeaders, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return new WebResponse(WebRequestResult.ConnectionError, 0, null, "Malformed URL");
        if (uri.IsFile) return await ReadFileAsync(uri.LocalPath, cancellationToken).ConfigureAwait(false);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return new WebResponse(WebRequestResult.ConnectionError, 0, null, "Unsupported protocol");

        using var request = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body != null)
        {
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = null;
            request.Content = content;
            if (contentHeaders != null)
            {
                foreach (var (name, value) in contentHeaders)
                {
                    if (IsTransferHeader(name)) continue;
                    // A signed header that is not a content header (a request header) goes on the request itself.
                    if (!content.Headers.TryAddWithoutValidation(name, value)) request.Headers.TryAddWithoutValidation(name, value);
                }
            }
        }
        HttpResponseMessage response;
        try
        {
            response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(WebRequestResult.ConnectionError, 0, null, "Cannot connect to destination host (" + e.Message + ")");
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return new WebResponse(WebRequestResult.ConnectionError, 0, null, "Request timeout");
        }
        using (response)
        {
            byte[] bytes;
            try
            {
                if (response.Content.Headers.ContentLength > MaxBodyBytes)
                    return new WebResponse(WebRequestResult.DataProcessingError, response.StatusCode, null, "Body too large",
                        $"{response.Content.Headers.ContentLength} bytes is over {MaxBodyBytes}");
                bytes = await ReadBoundedAsync(response.Content, cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
            {
                return new WebResponse(WebRequestResult.DataProcessingError, response.StatusCode, null, "Data Processing Error", e.Message);
            }
            if (!response.IsSuccessStatusCode)
                return new WebResponse(WebRequestResult.ProtocolError, response.StatusCode, bytes, StatusLine(response));
            return new WebResponse(WebRequestResult.Success, response.StatusCode, bytes, "");
        }
    }

    private static async Task<byte[]> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using var _ = stream.ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) throw new InvalidDataException($"Body over {MaxBodyBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task<WebResponse> ReadFileAsync(string path, CancellationToken token)
    {
        try
        {
            var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            return new WebResponse(WebRequestResult.Success, HttpStatusCode.OK, bytes, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = e is FileNotFoundException or DirectoryNotFoundException ? "Cannot find file" : "Cannot read file";
            return new WebResponse(WebRequestResult.ConnectionError, 0, null, error, e.Message);
        }
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";

    /// <summary>Header names that belong to the transfer, not to the content; an upload never copies them.</summary>
    public static bool IsTransferHeader(string name) =>
        name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Connection", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Keep-Alive", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase)
        || name.Equals("TE", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Trailer", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Proxy-Connection", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Proxy-Authorization", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Host", StringComparison.OrdinalIgnoreCase);
}
