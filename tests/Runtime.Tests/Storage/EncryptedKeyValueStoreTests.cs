/*
 * Checks the encrypted store against real files: the data file, its key in ".key", the previous
 * copy in ".bak" and rejected files set aside as ".corrupt". Most tests write through one store,
 * flush or dispose it, damage something on disk and open a second store on the same path. They
 * then check which values survived, what was set aside and what was logged. Log checks also make
 * sure that stored values do not appear in the messages.
 */
using System.Text;
using Runtime.Logging;
using Runtime.Storage;

namespace Runtime.Tests.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class EncryptedKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// A recognisable value that the tests search for in the raw file bytes and in the captured log
    /// lines.
    /// </summary>
    private const string Token = "eyJhbGciOiJIUzI1NiJ9.secret-access-token";
    private readonly StoreFolder _folder = new();

    private string StorePath => _folder.File("secure.dat");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Values_round_trip_and_the_file_never_holds_them_in_the_clear()
    {
        // Disposing the store writes its pending changes, so no Flush is needed before the file is
        // read.
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("jwt_token", Token);
            store.SetString("guest_id", "guest-42");
        }

        var bytes = File.ReadAllBytes(StorePath);
        // Decoding replaces invalid bytes instead of throwing, so plain text anywhere in the file
        // would still be found. Key names are checked as well as values.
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
        // The data file comes into being only with a write, and its mode is checked below. The key
        // file needs none: "other" is merely constructed and already has one.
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
        // The constructor has already made the key file, so its mode can be loosened here; opening
        // the next store is what tightens it.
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
        // The length is right, so the key is accepted as a key and the failure shows only when the
        // data is decrypted.
        File.WriteAllBytes(StorePath + ".key", new byte[32]); // another install's key
        using var capture = LogCapture.Start();

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.Empty(reopened.Keys);
        Assert.True(File.Exists(StorePath + ".corrupt"));
        Assert.True(File.Exists(StorePath + ".bak.corrupt")); // the previous copy does not decrypt either
        Assert.True(capture.Contains(LogLevel.Warning, "[EncryptedKeyValueStore]"));
        Assert.DoesNotContain(capture.Lines, line => line.Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_store_falls_back_to_its_previous_copy()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            // The flush commits guest_id alone, and disposing then writes both values. The
            // previous copy therefore holds just guest_id, which is what the fallback can bring
            // back.
            store.SetString("guest_id", "guest-42");
            store.Flush();
            store.SetString("jwt_token", Token);
        }
        var bytes = File.ReadAllBytes(StorePath);
        // One flipped bit in the last byte is enough for the whole file to be rejected.
        bytes[^1] ^= 0x01;
        File.WriteAllBytes(StorePath, bytes);
        using var capture = LogCapture.Start();

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.Equal("guest-42", reopened.GetString("guest_id"));
        Assert.False(reopened.HasKey("jwt_token")); // the change after the previous copy is what was lost
        // The damaged file is set aside byte for byte, not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(StorePath + ".corrupt"));
        Assert.True(capture.Contains(LogLevel.Warning, $"[EncryptedKeyValueStore] Fell back to the previous copy '{StorePath}.bak'"));
        Assert.DoesNotContain(capture.Lines, line => line.Contains("guest-42", StringComparison.Ordinal));
        // The recovered content is back in place: the next start reads it without a fallback.
        capture.Clear();
        Assert.Equal("guest-42", new EncryptedKeyValueStore(StorePath).GetString("guest_id"));
        // The capture hears every thread: tests of other stores run alongside, so only this store's lines count.
        Assert.DoesNotContain(capture.Lines, line => line.Contains(StorePath, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value selects what is damaged, the second is the expected LostContent. It is null
    /// for "file" too, because the previous copy still supplies guest_id.
    /// </summary>
    [Theory]
    [InlineData("none", null)]
    [InlineData("sound", null)]
    [InlineData("file", null)]
    [InlineData("file and copy", "not a JSON object; its previous copy: not a JSON object")]
    [InlineData("key", "the file does not decrypt with this install's key; its previous copy: the file does not decrypt with this install's key")]
    public void The_store_says_when_what_it_held_is_gone(string damaged, string? lost)
    {
        // With "none" no store has existed on this path, so nothing can be lost and guest_id is
        // absent as well.
        if (damaged != "none")
            using (var store = new EncryptedKeyValueStore(StorePath))
            {
                store.SetString("guest_id", "guest-42");
                store.Flush();
                store.SetString("jwt_token", Token);
            }
        // Encoded with the store's own key, so the file decrypts and is rejected only because its
        // content is an array, not an object. The prefix test covers both "file" and "file and
        // copy".
        if (damaged.StartsWith("file", StringComparison.Ordinal)) File.WriteAllBytes(StorePath, new EncryptedStoreFormat(File.ReadAllBytes(StorePath + ".key")).Encode("[1]"u8.ToArray()));
        // Must follow the line above, as it copies the already damaged file over the previous
        // copy.
        if (damaged == "file and copy") File.Copy(StorePath, StorePath + ".bak", overwrite: true);
        // One key serves both the file and its copy, so replacing it makes both unreadable and the
        // reason appears twice in the message.
        if (damaged == "key") File.WriteAllBytes(StorePath + ".key", new byte[32]);

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.Equal(lost, reopened.LostContent);
        // True for "sound" and "file", where the value was stored and could be read back; false
        // for "none" and for the two cases with a loss.
        Assert.Equal(lost is null && damaged != "none", reopened.HasKey("guest_id"));
    }

    [Fact]
    public void A_file_damaged_after_its_only_write_falls_back_to_the_copy_of_that_write()
    {
        // There is a single write here, on dispose, so no earlier version exists. The copy must
        // hold that same write for the fallback to work.
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("guest_id", "guest-42");
        }
        File.WriteAllBytes(StorePath, [1, 2, 3]);

        Assert.Equal("guest-42", new EncryptedKeyValueStore(StorePath).GetString("guest_id"));
    }

    [Fact]
    public void A_deleted_value_does_not_survive_in_the_previous_copy()
    {
        using (var store = new EncryptedKeyValueStore(StorePath))
        {
            store.SetString("jwt_token", Token);
            store.Flush();
            store.SetString("guest_id", "guest-42");
            store.Flush();
            // The version before this deletion still contains the token. Keeping it as the copy
            // would bring the token back once the main file is damaged, so the copy must lose the
            // key too.
            store.DeleteKey("jwt_token");
        }
        File.WriteAllBytes(StorePath, [1, 2, 3]);

        var reopened = new EncryptedKeyValueStore(StorePath);

        Assert.False(reopened.HasKey("jwt_token"));
        Assert.Equal("guest-42", reopened.GetString("guest_id"));
    }

    [Fact]
    public void A_directory_in_place_of_the_key_is_moved_aside_and_a_new_key_made()
    {
        Directory.CreateDirectory(StorePath + ".key");
        using var capture = LogCapture.Start();

        var store = new EncryptedKeyValueStore(StorePath);
        store.SetString("guest_id", "guest-42");

        Assert.True(store.Flush());
        Assert.True(Directory.Exists(StorePath + ".key.corrupt"));
        Assert.Equal(32, File.ReadAllBytes(store.KeyPath).Length);
        Assert.True(capture.Contains(LogLevel.Warning, $"[EncryptedKeyValueStore] Key file '{store.KeyPath}' is unusable (a directory stands in its place)"));
        Assert.Equal("guest-42", new EncryptedKeyValueStore(StorePath).GetString("guest_id"));
    }

    [Fact]
    public void A_store_whose_key_cannot_be_kept_runs_empty_and_writes_nothing()
    {
        // A plain file stands where the store needs a folder, so neither the key nor the data can
        // be created below it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the store's folder should be");
        var path = System.IO.Path.Combine(blocker, "secure.dat");
        using var capture = LogCapture.Start();

        var store = new EncryptedKeyValueStore(path);
        store.SetString("guest_id", "guest-42");

        // Flush reports the failure by its result and does not throw, and the value stays readable
        // from memory.
        Assert.False(store.Flush());
        Assert.Equal("guest-42", store.GetString("guest_id"));
        Assert.True(capture.Contains(LogLevel.Error, $"[EncryptedKeyValueStore] '{path}' is not used (its key file '{path}.key' cannot be kept:"));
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

        // The data was encrypted with the replaced key, so it cannot be read with the new one and
        // the store starts empty.
        Assert.Empty(reopened.Keys);
        Assert.Equal(32, File.ReadAllBytes(reopened.KeyPath).Length);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + ".key.corrupt"));
    }
}
