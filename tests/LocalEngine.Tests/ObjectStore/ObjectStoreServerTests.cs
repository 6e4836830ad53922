/*
 * Runs a real object store server on a loopback port over a temporary folder and tests it from the
 * client side: signed uploads, downloads, refused paths, and limits on size, time and connections.
 * The server, the folder and the URL helper share one signer and one test clock, so a test can
 * make a valid address or let it expire without waiting. Ordinary requests go through HttpClient;
 * malformed, partial or oversize ones are written to a raw socket. Tests that need other timeouts
 * start a second server over the same folder.
 */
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
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own root
    /// folder, key and server.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zibbet-store-" + Guid.NewGuid().ToString("N"));
    private readonly TestClock _clock = new();
    /// <summary>
    /// The server checks signatures with the same signer that SignedUrl uses; with separate random
    /// keys, correctly signed uploads would fail.
    /// </summary>
    private readonly UploadSigner _signer = new(RandomNumberGenerator.GetBytes(32));
    private readonly ObjectFolder _folder;
    private readonly ObjectStoreServer _server;
    private readonly HttpClient _http = new();

    public ObjectStoreServerTests()
    {
        _folder = new ObjectFolder(Path.Combine(_root, "store"));
        // Port 0 lets the system pick a free port, so servers running at once do not collide. The
        // address is read back from the server after Start.
        _server = new ObjectStoreServer(_folder, _signer, _clock, 0, _ => { });
        _server.Start();
        // One secret lies beside the store and one inside it but outside the bucket folders, so
        // climbing a single level would already expose a file.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "top secret");
        File.WriteAllText(Path.Combine(_root, "store", "secret.txt"), "top secret");
    }

    public void Dispose()
    {
        // The client and server stop before the folder is deleted, so no request is still using
        // its files.
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The same arguments must paint and encode to the same bytes on each call, because tests
    /// compare a download with a newly made picture.
    /// </summary>
    private static byte[] Picture() => PngEncoder.Encode(SeedPainter.Paint(16, 16, "T", 1, 0.3, 0, 1));

    /// <summary>
    /// Signs the bucket, key and expiry together, so changing one of them in the finished URL
    /// breaks the signature. The expiry is in Unix seconds on the test clock, 15 minutes ahead
    /// unless a lifetime is given.
    /// </summary>
    private string SignedUrl(string key, TimeSpan? lifetime = null, string bucket = ObjectBuckets.Temporary)
    {
        var expires = _clock.UtcNow.Add(lifetime ?? TimeSpan.FromMinutes(15)).ToUnixTimeSeconds();
        return string.Create(CultureInfo.InvariantCulture,
            $"{_server.UrlOf(bucket)}/{key}?expires={expires}&signature={_signer.Sign(bucket, key, expires)}");
    }

    private async Task<HttpResponseMessage> PutAsync(string url, byte[] body)
    {
        var content = new ByteArrayContent(body);
        // The upload is declared as plain bytes, so an image/png answer later must come from the
        // content and not from this header.
        content.Headers.TryAddWithoutValidation("Content-Type", "application/octet-stream");
        return await _http.PutAsync(url, content);
    }

    [Fact]
    public void Binds_loopback_only_on_the_chosen_port()
    {
        // The constructor passed 0, so Port must report the port that was really bound.
        Assert.NotEqual(0, _server.Port);
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl);
    }

    [Fact]
    public void Other_interfaces_of_the_machine_cannot_reach_it()
    {
        Assert.Equal(IPAddress.Loopback, _server.ListenAddress);
        var others = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .Where(a => !IPAddress.IsLoopback(a) && a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6
                        && !a.IsIPv6LinkLocal);
        // A listener bound to all interfaces would accept here and fail the test. A machine with
        // no other address skips the loop, and the check on ListenAddress above stands alone.
        foreach (var address in others)
        {
            using var client = new TcpClient(address.AddressFamily);
            var e = Assert.Throws<SocketException>(() => client.Connect(address, _server.Port));
            Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
        }
    }

    [Fact]
    public async Task Signed_upload_is_stored_and_served_with_its_sniffed_type()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        using var put = await PutAsync(SignedUrl(key), bytes);
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        // An object uploaded to the temporary bucket can also be read through the database
        // bucket's address, but not through the issued one.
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

    /// <summary>
    /// Faults in the permission to write answer 403, a body that does not match its key 400, and a
    /// body that is too large 413.
    /// </summary>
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
                // The URL ends with the signature. If its last four characters are already "0000"
                // they become "1111", so the signature does change.
                url = url[..^4] + (url.EndsWith("0000", StringComparison.Ordinal) ? "1111" : "0000");
                break;
            case "unsigned":
                url = $"{_server.UrlOf(ObjectBuckets.Temporary)}/{key}";
                break;
            case "expired":
                url = SignedUrl(key, TimeSpan.FromMinutes(1));
                // The server reads the same clock: a URL good for one minute is used after two,
                // with no real waiting.
                _clock.Advance(TimeSpan.FromMinutes(2));
                break;
            case "signature-of-another-key":
                // The URL was signed for the other key and then renamed, so its signature is
                // genuine but belongs to another object.
                url = SignedUrl(other).Replace(other, key, StringComparison.Ordinal);
                break;
            case "issued-bucket":
                // The signature is correct for this bucket, so the 403 shows that signing alone
                // does not open the issued bucket to uploads.
                url = SignedUrl(key, bucket: ObjectBuckets.Issued);
                break;
            case "key-not-sha1-of-body":
                // The signature fits the URL, but the body hashes to a different key, so only the
                // content check can refuse it.
                url = SignedUrl(other);
                break;
            case "oversize":
                // One byte over the limit. The key is computed and signed again for the new body,
                // which leaves size as the one thing wrong.
                bytes = new byte[ObjectStoreServer.MaxObjectBytes + 1];
                key = ObjectKey.Sha1Of(bytes);
                url = SignedUrl(key);
                break;
        }
        using var put = await PutAsync(url, bytes);
        Assert.Equal(status, (int)put.StatusCode);
        Assert.False(_folder.Exists(ObjectBuckets.Temporary, key));
        // Some cases name the other key in the URL, so a stored file could appear under either
        // name.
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
        // Both answers are acceptable: 400 for a target that does not parse, 404 for one that
        // names nothing stored.
        Assert.True(status is 400 or 404, $"status {status}");
        Assert.DoesNotContain("top secret", body);
    }

    [Fact]
    public async Task Path_tricks_cannot_upload_outside_the_bucket()
    {
        // If the key were decoded and joined to a bucket folder under _root/store, two steps up
        // would give _root/planted, the file checked below. The request is unsigned yet gets 400,
        // not 403, so the target is judged before the signature.
        var (status, _) = await RawAsync("PUT /zibbets-temp/..%2f..%2fplanted HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 2\r\n\r\nhi");
        Assert.Equal(400, status);
        Assert.False(File.Exists(Path.Combine(_root, "planted")));
    }

    [Fact]
    public async Task Head_answers_the_type_and_length_without_a_body()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        // Written straight to the folder, because the server accepts no uploads to the issued
        // bucket.
        _folder.Write(ObjectBuckets.Issued, key, bytes);
        var (status, text) = await RawAsync($"HEAD /zibbets-issued/{key} HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n");
        Assert.Equal(200, status);
        Assert.Contains("Content-Type: image/png", text);
        Assert.Contains($"Content-Length: {bytes.Length}", text);
        // The text is read until the server closes, so body bytes after the blank line would show
        // up here.
        Assert.EndsWith("\r\n\r\n", text);
    }

    [Fact]
    public async Task Many_downloads_at_once_are_all_served()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        _folder.Write(ObjectBuckets.Issued, key, bytes);
        var downloads = Enumerable.Range(0, 150).Select(_ => _http.GetByteArrayAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{key}"));
        // The query is lazy. WhenAll enumerates it, which starts all 150 requests before any
        // result is awaited.
        var results = await Task.WhenAll(downloads);
        Assert.All(results, r => Assert.Equal(bytes, r));
    }

    [Fact]
    public async Task Two_stores_on_their_own_ports_each_serve_their_own_files()
    {
        // The second store shares the signer and clock but has its own folder, so only the folder
        // decides what each one serves.
        var otherFolder = new ObjectFolder(Path.Combine(_root, "other-store"));
        using var other = new ObjectStoreServer(otherFolder, _signer, _clock, 0, _ => { });
        other.Start();
        byte[] mine = Picture(), theirs = PngEncoder.Encode(SeedPainter.Paint(16, 16, "O", 2, 0.6, 0, 1));
        string myKey = ObjectKey.Sha1Of(mine), theirKey = ObjectKey.Sha1Of(theirs);
        _folder.Write(ObjectBuckets.Issued, myKey, mine);
        otherFolder.Write(ObjectBuckets.Issued, theirKey, theirs);

        Assert.NotEqual(_server.Port, other.Port);
        Assert.Equal(mine, await _http.GetByteArrayAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{myKey}"));
        Assert.Equal(theirs, await _http.GetByteArrayAsync($"{other.UrlOf(ObjectBuckets.Issued)}/{theirKey}"));
        using var notMine = await _http.GetAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{theirKey}");
        using var notTheirs = await _http.GetAsync($"{other.UrlOf(ObjectBuckets.Issued)}/{myKey}");
        Assert.Equal(HttpStatusCode.NotFound, notMine.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, notTheirs.StatusCode);
    }

    [Fact]
    public async Task Half_sent_requests_keep_no_download_waiting()
    {
        var key = Issued();
        // These connections stay open with unfinished heads while the download below runs.
        var stalled = await HalfSentAsync(_server.Port, 64);
        try
        {
            // Well inside the head timeout: the download must not wait for any of them to give up.
            using var quick = new HttpClient { Timeout = ObjectStoreTimeouts.Default.Head * 0.8 };
            Assert.Equal(Picture(), await quick.GetByteArrayAsync($"{_server.UrlOf(ObjectBuckets.Issued)}/{key}"));
        }
        finally
        {
            stalled.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task A_head_not_sent_in_time_is_answered_408_and_closed()
    {
        using var server = ShortTimeoutServer();
        var client = (await HalfSentAsync(server.Port, 1))[0];
        // Holds the client so that it is disposed when the test ends.
        using var _ = client;

        // Without untilHeadEnds the read returns only once the server closes, so getting an answer
        // at all proves the close. A connection left open would cancel the read after 20 seconds.
        var (status, _) = await ReadAnswerAsync(client.GetStream());

        Assert.Equal(408, status);
    }

    [Fact]
    public async Task With_every_connection_held_by_half_sent_heads_a_download_is_served_once_they_time_out()
    {
        using var server = ShortTimeoutServer();
        var key = Issued();
        // As many half-sent heads as the server allows connections. The download must wait for
        // them to time out, which takes 250 ms against the client's 20 seconds.
        var stalled = await HalfSentAsync(server.Port, ObjectStoreServer.MaxConnections);
        try
        {
            using var patient = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            Assert.Equal(Picture(), await patient.GetByteArrayAsync($"{server.UrlOf(ObjectBuckets.Issued)}/{key}"));
        }
        finally
        {
            stalled.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task Connections_that_sent_nothing_do_not_hold_up_a_download()
    {
        // A head timeout far longer than the client waits: only a served download can pass.
        var timeouts = new ObjectStoreTimeouts(TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(3));
        using var server = new ObjectStoreServer(_folder, _signer, _clock, 0, _ => { }, timeouts);
        server.Start();
        var key = Issued();
        var idle = new List<TcpClient>();
        try
        {
            // Opens 44 more connections than the server's maximum, so the silent ones alone exceed
            // it before the download starts.
            for (var i = 0; i < ObjectStoreServer.MaxConnections + 44; i++)
            {
                var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, server.Port);
                idle.Add(client);
            }
            using var impatient = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

            Assert.Equal(Picture(), await impatient.GetByteArrayAsync($"{server.UrlOf(ObjectBuckets.Issued)}/{key}"));
            Assert.All(idle, c => Assert.True(c.Connected));
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task An_oversize_upload_is_refused_from_its_content_length_before_its_body_is_sent()
    {
        var key = ObjectKey.Sha1Of([1, 2, 3]);
        // The URL is correctly signed, so the signature cannot be what is refused. The key's hash
        // never matters, as no body is sent.
        var url = new Uri(SignedUrl(key));
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"PUT {url.PathAndQuery} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: {ObjectStoreServer.MaxObjectBytes + 1}\r\n\r\n"));

        // Stops at the blank line after the head, so the result does not depend on when the server
        // closes the socket.
        var (status, text) = await ReadAnswerAsync(stream, untilHeadEnds: true);

        Assert.Equal(413, status);
        Assert.Contains("Connection: close", text);
    }

    [Fact]
    public async Task A_head_beyond_16_KB_is_refused_even_when_it_arrives_in_one_piece()
    {
        // The filler alone is as long as the limit, so the request line and header name push the
        // head over it.
        var filler = new string('a', ObjectStoreServer.MaxHeadBytes);
        var (status, _) = await RawAsync($"GET /zibbets-issued/{ObjectKey.Sha1Of([1])} HTTP/1.1\r\nX-Filler: {filler}\r\n\r\n");
        Assert.Equal(431, status);
    }

    /// <summary>
    /// Puts the standard picture in the issued bucket without an upload and returns its key.
    /// Servers built over _folder, including the short-timeout one, can then serve it.
    /// </summary>
    private string Issued()
    {
        var bytes = Picture();
        var key = ObjectKey.Sha1Of(bytes);
        _folder.Write(ObjectBuckets.Issued, key, bytes);
        return key;
    }

    /// <summary>
    /// Shares the folder, signer and clock with the main server but gives up on a slow head after
    /// 250 ms. It is already started, and the caller must dispose it.
    /// </summary>
    private ObjectStoreServer ShortTimeoutServer()
    {
        var timeouts = new ObjectStoreTimeouts(TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(5));
        var server = new ObjectStoreServer(_folder, _signer, _clock, 0, _ => { }, timeouts);
        server.Start();
        return server;
    }

    /// <summary>Connections that each sent the start of a request head and then nothing more.</summary>
    private static async Task<List<TcpClient>> HalfSentAsync(int port, int count)
    {
        var clients = new List<TcpClient>(count);
        for (var i = 0; i < count; i++)
        {
            var client = new TcpClient();
            clients.Add(client);
            await client.ConnectAsync(IPAddress.Loopback, port);
            // The text stops inside the Host header with no blank line, so the server keeps
            // waiting for the rest of the head.
            await client.GetStream().WriteAsync("GET /zibbets-issued/x HTTP/1.1\r\nHost: 127"u8.ToArray());
        }
        return clients;
    }

    /// <summary>The answer's status and text, read until the server closes (or the head ends); at most 20 s.</summary>
    private static async Task<(int Status, string Text)> ReadAnswerAsync(NetworkStream stream, bool untilHeadEnds = false)
    {
        // A server that neither answers nor closes makes the read throw after 20 seconds instead
        // of hanging the test run.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        using var reader = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, limit.Token);
            // Zero bytes means that the server closed its side.
            if (n == 0) break;
            reader.Write(buffer, 0, n);
            // Searches everything received so far, because the blank line may be split between two
            // reads.
            if (untilHeadEnds && reader.ToArray().AsSpan().IndexOf("\r\n\r\n"u8) >= 0) break;
        }
        // Latin-1 turns each byte into one character, so picture bytes in a body cannot break the
        // decoding. The status is the second word: "HTTP/1.1 404 Not Found" gives 404. An empty
        // answer has no second word and throws.
        var text = Encoding.Latin1.GetString(reader.ToArray());
        return (int.Parse(text.Split(' ')[1], CultureInfo.InvariantCulture), text);
    }

    /// <summary>
    /// Sends the text exactly as written. HttpClient would resolve ".." in a path before sending,
    /// and the server would never see it. The request must be ASCII, and the server must close the
    /// connection for the read to end.
    /// </summary>
    private async Task<(int Status, string Text)> RawAsync(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        return await ReadAnswerAsync(stream);
    }
}
