/*
 * Checks how a request target becomes a bucket, a key and query values, and how a bucket and key
 * become a path on disk. The two layers refuse unsafe names separately: the route parser answers
 * with an error kind, the folder with a null path.
 */
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.ObjectStore;

public sealed class ObjectRouteTests
{
    /// <summary>
    /// A literal ".." and its escaped form "%2e%2e" get the same UnsafeKey, so the key is judged
    /// after decoding. An escaped slash or backslash is Malformed instead.
    /// </summary>
    [Theory]
    [InlineData("/zibbets-temp/../secret.txt", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/..", ObjectRouteError.UnsafeKey)]
    [InlineData("/zibbets-temp/%2e%2e", ObjectRouteError.UnsafeKey)]
    [InlineData("/zibbets-temp/%2E%2E%2Fsecret.txt", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/..%2fsecret.txt", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/%2Fetc%2Fpasswd", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp//etc/passwd", ObjectRouteError.Malformed)]
    [InlineData("//etc/passwd", ObjectRouteError.Malformed)]
    [InlineData("/etc/passwd", ObjectRouteError.UnknownBucket)]
    [InlineData("http://127.0.0.1/zibbets-temp/abc", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/a%5c..%5csecret", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/.hidden", ObjectRouteError.UnsafeKey)]
    [InlineData("/zibbets-temp/a%00b", ObjectRouteError.Malformed)]
    [InlineData("/zibbets-temp/a b", ObjectRouteError.UnsafeKey)]
    [InlineData("/zibbets-temp/", ObjectRouteError.UnsafeKey)]
    public void Targets_that_could_leave_a_bucket_folder_are_refused(string target, ObjectRouteError expected)
    {
        Assert.False(ObjectRoute.TryParse(target, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_plain_key_with_a_signed_query_is_read()
    {
        // Query values are unescaped too: "ff%20" is read as "ff" and a space.
        Assert.True(ObjectRoute.TryParse("/zibbets-issued/ab12.png?expires=17&signature=ff%20", out var route, out _));
        Assert.Equal(ObjectBuckets.Issued, route.Bucket);
        Assert.Equal("ab12.png", route.Key);
        Assert.Equal("17", route.Query("expires"));
        Assert.Equal("ff ", route.Query("signature"));
    }

    [Fact]
    public void Folder_never_maps_an_unsafe_key_to_a_path()
    {
        var root = Path.Combine(Path.GetTempPath(), "zibbet-folder-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new ObjectFolder(root);
            Assert.Null(folder.PathOf(ObjectBuckets.Temporary, "../x"));
            Assert.Null(folder.PathOf(ObjectBuckets.Temporary, "/etc/passwd"));
            // The bucket name is checked as well as the key; here the key "x" is harmless.
            Assert.Null(folder.PathOf("..", "x"));
            Assert.StartsWith(root, folder.PathOf(ObjectBuckets.Temporary, "abc")!);
        }
        finally
        {
            // Directory.Delete throws when the folder is missing, so this counts on ObjectFolder
            // having created the root.
            Directory.Delete(root, recursive: true);
        }
    }
}
