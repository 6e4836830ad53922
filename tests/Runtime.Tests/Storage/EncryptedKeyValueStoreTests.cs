using System.Text;
using Runtime.Logging;
using Runtime.Storage;

namespace Runtime.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class EncryptedKeyValueStoreTests : IDisposable
{
    private const string Token = "eyJhbGciOiJIUzI1NiJ9.secret-access-token";
    private readonly StoreFolder _folder = new();

    private string StorePath => _folder.File("secure.dat");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_round_trip_and_the_file_never_holds_them_in_the_clear()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("jwt_token", Token);
            store.SetString("guest_id", "guest-42");
        }

        var bytes = File.ReadAllBytes(StorePath);
        Assert.DoesNotContain(Token, Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
        Assert.DoesNotContain("jwt_token", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);

        var reopened = new EncryptedKeyValueStore(StorePath);
        Assert.Equal(Token, reopened.GetString("jwt_token"));
        Assert.Equal("guest-42", reopened.GetString("guest_id"));
    }

    [Fact]
    public void The_key_is_32_random_bytes_readable_only_by_the_owner()
    {
        var first = new EncryptedKeyValueStore(StorePath);
        first.SetString("a", "b");
        first.Flush();
        var other = new EncryptedKeyValueStore(_folder.File("other.dat"));

        Assert.Equal(32, File.ReadAllBytes(first.KeyPath).Length);
        Assert.NotEqual(File.ReadAllBytes(first.KeyPath), File.ReadAllBytes(other.KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StorePath));
    }

    [Fact]
    public void A_loose_key_file_mode_is_tightened()
    {
        var store = new EncryptedKeyValueStore(StorePath);
        File.SetUnixFileMode(store.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);

        _ = new EncryptedKeyValueStore(StorePath);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
    }

    [Fact]
    public void A_file_that_does_not_decrypt_is_moved_aside_without_logging_its_content()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("jwt_token", Token);
        }
        File.WriteAllBytes(StorePath + ".key", new byte[32]); // another install's key
        using var capture = LogCapture.Start();

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.Empty(reopened.Keys);
        Assert.True(File.Exists(StorePath + ".corrupt"));
        Assert.True(capture.Contains(LogLevel.Warning, "[EncryptedKeyValueStore]"));
        Assert.DoesNotContain(capture.Lines, line => line.Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_tampered_file_is_treated_as_corrupt()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("guest_id", "guest-42");
        }
        var bytes = File.ReadAllBytes(StorePath);
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(StorePath, bytes);

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.False(reopened.HasKey("guest_id"));
        Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".corrupt"));
    }

    [Fact]
    public void A_key_file_of_the_wrong_size_is_replaced_and_kept_aside()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("guest_id", "guest-42");
        }
        File.WriteAllBytes(StorePath + ".key", [1, 2, 3]);

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.Empty(reopened.Keys);
        Assert.Equal(32, File.ReadAllBytes(reopened.KeyPath).Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + ".key.corrupt"));
    }
}
