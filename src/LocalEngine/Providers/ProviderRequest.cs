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

    public static ProviderRequest From(HttpListenerRequest request)
    {
        var form = new NameValueCollection();
        if (request.HttpMethod == "POST" && request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase) == true)
        {
            var buffer = new byte[MaxFormBytes];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = request.InputStream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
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
