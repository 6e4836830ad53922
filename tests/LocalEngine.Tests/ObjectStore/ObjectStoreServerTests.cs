using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using LocalEngine.Content.Seed;
using LocalEngine.ObjectStore;
using LocalEngine.Tests.Content;

namespace LocalEngine.Tests.ObjectStore;

public sealed class ObjectStoreServerTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zibbet-store-" + Guid.NewGuid().ToString("N"));
    private readonly TestClock _clock = new();
    private readonly UploadSigner _signer = new(RandomNumberGenerator.GetBytes(32));
    private readonly ObjectFolder _folder;
    private readonly ObjectStoreServer _server;
    private readonly HttpClient _http = new();

    public ObjectStoreServerTests()
    {
        _folder = new ObjectFolder(Path.Combine(_root, "store"));
        _server = new ObjectStoreServer(_folder, _signer, _clock, 0, _ => { });
        _server.Start();
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "top secret");
        File.WriteAllText(Path.Combine(_root, "store", "secret.txt"), "top secret");
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static byte[] Picture() => PngEncoder.Encode(SeedPainter.Paint(16, 16, "T", 1, 0.3, 0, 1));

    private string SignedUrl(string key, TimeSpan? lifetime = null, string bucket = ObjectBuckets.Temporary)
    {
        var expires = _clock.UtcNow.Add(lifetime ?? TimeSpan.FromMinutes(15)).ToUnixTimeSeconds();
        return string.Create(CultureInfo.InvariantCulture,
            $"{_server.UrlOf(bucket)}/{key}?expires={expires}&signature={_signer.Sign(bucket, key, expires)}");
    }

    private async Task<HttpResponseMessage> PutAsync(string url, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/octet-stream");
        return await _http.PutAsync(url, content);
    }

    [Fact]
    public void Binds_loopback_only_on_the_chosen_port()
    {
        Assert.NotEqual(0, _server.Port);
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl);
    }

    [Fact]
    public async Task Signed_upload_is_stored_and_served_with_its_sniffed_type()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        using var put = await PutAsync(SignedUrl(key), bytes);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        foreach (var bucket in new[] { ObjectBuckets.Temporary, ObjectBuckets.Database })
        {
            using var get = await _http.GetAsync($"{_server.UrlOf(bucket)}/{key}");
            Assert.Equal(HttpStatusCode.OK, get.StatusCode);
            Assert.Equal("image/png", get.Content.Headers.ContentType!.MediaType);
            Assert.Equal(bytes, await get.Content.ReadAsByteArrayAsync());
        }
        using var missing = await _http.GetAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{key}");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    public static TheoryData<string, int> RefusedUploads => new()
    {
        { "bad-signature", 403 },
        { "unsigned", 403 },
        { "expired", 403 },
        { "signature-of-another-key", 403 },
        { "issued-bucket", 403 },
        { "key-not-sha1-of-body", 400 },
        { "oversize", 413 },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task Refused_uploads_store_nothing(string kind, int status)
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        var other = ObjectKey.Sha1Of([1, 2, 3]);
        var url = SignedUrl(key);
        switch (kind)
        {
            case "bad-signature":
                url = url[..^4] + (url.EndsWith("0000", StringComparison.Ordinal) ? "1111" : "0000");
                break;
            case "unsigned":
                url = $"{_server.UrlOf(ObjectBuckets.Temporary)}/{key}";
                break;
            case "expired":
                url = SignedUrl(key, TimeSpan.FromMinutes(1));
                _clock.Advance(TimeSpan.FromMinutes(2));
                break;
            case "signature-of-another-key":
                url = SignedUrl(other).Replace(other, key, StringComparison.Ordinal);
                break;
            case "issued-bucket":
                url = SignedUrl(key, bucket: ObjectBuckets.Issued);
                break;
            case "key-not-sha1-of-body":
                url = SignedUrl(other);
                break;
            case "oversize":
                bytes = new byte[ObjectStoreServer.MaxObjectBytes + 1];
                key = ObjectKey.Sha1Of(bytes);
                url = SignedUrl(key);
                break;
        }
        using var put = await PutAsync(url, bytes);
        Assert.Equal(status, (int)put.StatusCode);
        Assert.False(_folder.Exists(ObjectBuckets.Temporary, key));
        Assert.False(_folder.Exists(ObjectBuckets.Temporary, other));
        Assert.False(_folder.Exists(ObjectBuckets.Issued, key));
    }

    [Theory]
    [InlineData("/zibbets-temp/../secret.txt")]
    [InlineData("/zibbets-temp/..%2fsecret.txt")]
    [InlineData("/zibbets-temp/%2e%2e%2f%2e%2e%2fsecret.txt")]
    [InlineData("/zibbets-temp/%2E%2E/secret.txt")]
    [InlineData("/zibbets-temp//etc/passwd")]
    [InlineData("/zibbets-temp/%2Fetc%2Fpasswd")]
    [InlineData("/etc/passwd")]
    [InlineData("/secret.txt")]
    [InlineData("http://127.0.0.1/zibbets-temp/secret.txt")]
    [InlineData("/zibbets-temp/..%5csecret.txt")]
    public async Task Path_tricks_never_reach_a_file_outside_the_bucket(string target)
    {
        var (status, body) = await RawAsync($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        Assert.True(status is 400 or 404, $"status {status}");
        Assert.DoesNotContain("top secret", body);
    }

    [Fact]
    public async Task Path_tricks_cannot_upload_outside_the_bucket()
    {
        var (status, _) = await RawAsync("PUT /zibbets-temp/..%2f..%2fplanted HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 2\r\n\r\nhi");
        Assert.Equal(400, status);
        Assert.False(File.Exists(Path.Combine(_root, "planted")));
    }

    [Fact]
    public async Task Head_answers_the_type_and_length_without_a_body()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        _folder.Write(ObjectBuckets.Issued, key, bytes);
        var (status, text) = await RawAsync($"HEAD /zibbets-issued/{key} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        Assert.Equal(200, status);
        Assert.Contains("Content-Type: image/png", text);
        Assert.Contains($"Content-Length: {bytes.Length}", text);
        Assert.EndsWith("\r\n\r\n", text);
    }

    [Fact]
    public async Task Many_downloads_at_once_are_all_served()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        _folder.Write(ObjectBuckets.Issued, key, bytes);
        var downloads = Enumerable.Range(0, 150).Select(_ => _http.GetByteArrayAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{key}"));
        var results = await Task.WhenAll(downloads);
        Assert.All(results, r => Assert.Equal(bytes, r));
    }

    private async Task<(int Status, string Text)> RawAsync(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new MemoryStream();
        await stream.CopyToAsync(reader);
        var text = Encoding.Latin1.GetString(reader.ToArray());
        var status = int.Parse(text.Split(' ')[1], CultureInfo.InvariantCulture);
        return (status, text);
    }
}
