using System.Net;
using System.Security.Cryptography;
using System.Text;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Backend.Records;
using Client.Media.Caches;
using Runtime.Media;
using Runtime.Networking;
using Runtime.Rendering;

namespace Client.Media.Upload;

/// <summary>
/// The player's pictures into the object store, keyed by the SHA-1 of their bytes, through the presigned request the
/// backend issues for that key; and media addresses from stored file ids. The request is sent with exactly the issued
/// method, address and content headers, and only when it is safe: an absolute https address (http only to loopback),
/// PUT or POST. Neither the address nor the headers are ever logged (they carry credentials). Uploads fail with an
/// exception; they start and resume on the main loop.
/// </summary>
public static class S3FileUtils
{
    /// <summary>Asks the backend for the presigned request of a key; tests replace it.</summary>
    internal static Func<string, Task<S3PresignedUrl>> RequestPresignedUrl { get; set; } =
        key => ZibbetsBackend.GetZibbetS3UploadPresignedUrl(new GetZibbetS3UploadPresignedUrlData { key = key });

    /// <summary>The issued or the temporary media base + "/" + fileId. A file id is a storage key: letters, digits,
    /// '-', '_' and '.', never "..": anything else would change the address and is refused.</summary>
    public static string GetS3FileUrl(string fileId, bool isIssued)
    {
        if (!IsFileId(fileId)) throw new ArgumentException($"[S3FileUtils] \"{fileId}\" is not a media file id", nameof(fileId));
        return (isIssued ? NetworkConfig.S3ZibbetsIssuedUrl : NetworkConfig.S3ZibbetsTempUrl) + "/" + fileId;
    }

    public static bool IsFileId(string? fileId) =>
        !string.IsNullOrEmpty(fileId) && fileId.Length <= 256 && !fileId.Contains("..", StringComparison.Ordinal)
        && fileId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>40 lower-case hexadecimal characters.</summary>
    public static string GetSha1Hash(byte[] data) => Convert.ToHexStringLower(SHA1.HashData(data));

    public static async Task<string> UploadS3FileAsync(string filePath)
    {
        var bytes = await File.ReadAllBytesAsync(filePath);
        var key = GetSha1Hash(bytes);
        var presigned = await RequestPresignedUrl(key);
        CheckPresigned(presigned);
        var response = await WebRequests.SendAsync(presigned.method, presigned.uri, bytes, presigned.headers);
        if (response.Result == WebRequestResult.ConnectionError)
            throw new HttpRequestException("[S3FileUtils] Upload transport failed: " + response.Error);
        if ((int)response.Status is >= 200 and <= 299 && response.Succeeded) return key;
        throw new InvalidOperationException("Upload file to S3 failed: " + Encoding.UTF8.GetString(response.Body ?? []));
    }

    /// <summary>Encodes the texture as JPEG at the quality, writes it to our temporary folder under the caller's file
    /// name (a bare name: uploads that overlap need different names), uploads it and deletes it on every path.</summary>
    public static async Task<string> UploadTexture2DS3Async(Texture texture, string filename, int quality)
    {
        if (string.IsNullOrEmpty(filename) || Path.GetFileName(filename) != filename || filename is "." or "..")
            throw new ArgumentException($"[S3FileUtils] \"{filename}\" is not a plain file name", nameof(filename));
        var pixels = texture.IsValid || texture.IsReadable ? texture.ReadPixels() : new byte[texture.Width * texture.Height * 4];
        var jpeg = JpegEncoder.Encode(texture.Width, texture.Height, pixels, quality);
        var tempPath = Path.Combine(PersistentImageLoader.TemporaryCachePath, filename);
        try
        {
            // The image cache makes the folder when it first stores a picture; an upload may come first.
            Directory.CreateDirectory(PersistentImageLoader.TemporaryCachePath);
            await File.WriteAllBytesAsync(tempPath, jpeg);
            return await UploadS3FileAsync(tempPath);
        }
        finally
        {
            if (File.Exists(tempPath)) File.Delete(tempPath);
        }
    }

    private static void CheckPresigned(S3PresignedUrl presigned)
    {
        var method = presigned.method;
        if (method != "PUT" && method != "POST")
            throw new InvalidOperationException($"[S3FileUtils] Refusing a presigned upload with method \"{(method.Length <= 10 ? method : method[..10])}\"");
        if (!Uri.TryCreate(presigned.uri, UriKind.Absolute, out var uri))
            throw new InvalidOperationException("[S3FileUtils] Refusing a presigned upload: the address is not absolute");
        var loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip));
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
            throw new InvalidOperationException($"[S3FileUtils] Refusing a presigned upload over {uri.Scheme} to a host that is not loopback");

    }
}
