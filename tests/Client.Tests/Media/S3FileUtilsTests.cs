/*
 * Tests uploads to S3 through presigned requests, with the loopback server in the store's place.
 * Presign swaps the static RequestPresignedUrl for a stub that notes the key it was asked for and
 * returns a chosen method, address and headers. A test then uploads a file or texture and checks
 * what reached the server, or that nothing did. The remaining tests cover the pure helpers for
 * hashes, addresses and file ids.
 */
using System.Text;
using Client.Backend.Records;
using Client.Media.Caches;
using Client.Media.Upload;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class S3FileUtilsTests : MediaTest
{
    private readonly List<string> _askedKeys = [];
    // The app's own presigning, put back after each test: a later test (a creation through the running app) uploads.
    private readonly Func<string, Task<S3PresignedUrl>> _appPresign = S3FileUtils.RequestPresignedUrl;

    /// <summary>
    /// Completes at once without a backend. Leaving out the headers gives an empty map, not null.
    /// </summary>
    private void Presign(string method, string uri, Dictionary<string, string>? headers = null) =>
        S3FileUtils.RequestPresignedUrl = key =>
        {
            _askedKeys.Add(key);
            return Task.FromResult(new S3PresignedUrl { method = method, uri = uri, headers = headers ?? [] });
        };

    public override void Dispose()
    {
        // The delegate is static and would outlive this test, so it is put back before the base
        // class tears down.
        S3FileUtils.RequestPresignedUrl = _appPresign;
        base.Dispose();
    }

    [Fact]
    public void The_key_is_the_lower_case_sha1_of_the_bytes()
    {
        // The well-known SHA-1 test value for "abc" pins both the algorithm and the lower-case hex
        // form.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", S3FileUtils.GetSha1Hash("abc"u8.ToArray()));
        Assert.Equal(S3FileUtils.GetSha1Hash([1, 2, 3]), S3FileUtils.GetSha1Hash([1, 2, 3]));
    }

    [Fact]
    public void The_upload_sends_the_issued_method_headers_and_body_and_answers_the_key()
    {
        Server.Serve("bucket/obj", []);
        // The escaped slash in the query must arrive as it was issued; decoding or re-encoding it
        // would change the signed address.
        var url = Server.Url("bucket/obj") + "?X-Sig=abc%2Fdef";
        // Content-Length and Connection belong to the transport. The issued length of 1 is
        // deliberately wrong, and the server must see 3, the real size of the body.
        Presign("PUT", url, new() { ["Content-Type"] = "image/jpeg", ["x-amz-meta-owner"] = "7", ["Content-Length"] = "1", ["Connection"] = "close" });
        var file = Path.Combine(TemporaryFolder, "picture.bin");
        File.WriteAllBytes(file, [9, 8, 7]);

        var key = Run(S3FileUtils.UploadS3FileAsync(file));

        Assert.Equal(S3FileUtils.GetSha1Hash([9, 8, 7]), key);
        // The presigned address is asked for once, under the same hash that the upload returns as
        // its key.
        Assert.Equal([key], _askedKeys);
        var request = Assert.Single(Server.Requests);
        Assert.Equal("PUT", request.Method);
        Assert.Equal("/bucket/obj?X-Sig=abc%2Fdef", request.PathAndQuery);
        Assert.Equal([9, 8, 7], request.Body);
        Assert.Equal("image/jpeg", request.Headers["Content-Type"]);
        Assert.Equal("7", request.Headers["x-amz-meta-owner"]);
        Assert.Equal("3", request.Headers["Content-Length"]);
        // The signed query grants access to the store, so it must stay out of the log.
        Assert.DoesNotContain(Logs.Lines, l => l.Contains("X-Sig", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_header_map_sends_the_bytes_with_no_content_type()
    {
        Server.Serve("obj", []);
        Presign("POST", Server.Url("obj"));
        var file = Path.Combine(TemporaryFolder, "p.bin");
        File.WriteAllBytes(file, [1]);

        Run(S3FileUtils.UploadS3FileAsync(file));

        // No default type may be added: the server gets a Content-Type only when one was issued.
        Assert.False(Assert.Single(Server.Requests).Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void A_refused_texture_upload_fails_with_the_store_s_text_and_leaves_no_temporary_file()
    {
        Server.Serve("obj", Encoding.UTF8.GetBytes("<Error>AccessDenied</Error>"), status: 403);
        Presign("PUT", Server.Url("obj"), new() { ["Content-Type"] = "image/jpeg" });
        // 4 x 2 pixels at 4 bytes each make 32.
        var texture = Texture.FromPixels(4, 2, new byte[32]);

        var e = Assert.Throws<InvalidOperationException>(() => Run(S3FileUtils.UploadTexture2DS3Async(texture, "temp_file.jpg", 60)));

        // The store's own answer is carried in the message, so the reason for a refusal is not
        // lost.
        Assert.Equal("Upload file to S3 failed: <Error>AccessDenied</Error>", e.Message);
        // The texture goes through a temporary file, which must be gone after a failed upload as
        // well.
        Assert.False(File.Exists(Path.Combine(PersistentImageLoader.TemporaryCachePath, "temp_file.jpg")));
        var body = Assert.Single(Server.Requests).Body;
        // FF D8 is the start of a JPEG stream, which shows that the texture was encoded and not
        // sent as raw pixels.
        Assert.Equal([0xFF, 0xD8], body[..2]);
    }

    [Theory]
    [InlineData("GET", "https://store.example/obj")]
    [InlineData("PUT", "http://store.example/obj")]
    [InlineData("PUT", "file:///etc/passwd")]
    [InlineData("PUT", "/relative/obj")]
    public void Unsafe_presigned_requests_are_refused_before_anything_is_sent(string method, string uri)
    {
        Presign(method, uri);
        var file = Path.Combine(TemporaryFolder, "p.bin");
        File.WriteAllBytes(file, [1]);

        var e = Assert.Throws<InvalidOperationException>(() => Run(S3FileUtils.UploadS3FileAsync(file)));

        Assert.StartsWith("[S3FileUtils] Refusing a presigned upload", e.Message, StringComparison.Ordinal);
        // The message must not repeat the address, since a presigned one carries its signature.
        Assert.DoesNotContain("store.example", e.Message, StringComparison.Ordinal);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_media_address_is_the_bucket_base_a_slash_and_the_id()
    {
        // The flag picks between two buckets, and the id is appended unchanged.
        Assert.Equal(Client.Backend.Config.NetworkConfig.S3ZibbetsTempUrl + "/abc", S3FileUtils.GetS3FileUrl("abc", isIssued: false));
        Assert.Equal(Client.Backend.Config.NetworkConfig.S3ZibbetsIssuedUrl + "/abc", S3FileUtils.GetS3FileUrl("abc", isIssued: true));
    }

    /// <summary>
    /// A parent step, a separator and an empty name could each point somewhere other than a single
    /// file in the folder. The id check answers false, while the upload throws for the same names.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("")]
    public void File_names_and_ids_that_would_leave_their_place_are_refused(string name)
    {
        Assert.False(S3FileUtils.IsFileId(name));
        Assert.Throws<ArgumentException>(() => Run(S3FileUtils.UploadTexture2DS3Async(Texture.FromPixels(1, 1, new byte[4]), name, 60)));
    }
}
