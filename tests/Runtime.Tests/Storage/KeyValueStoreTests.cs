/*
 * Checks the plain JSON key-value store: typed reads and writes, when changes reach the disk, and
 * how it recovers from interrupted writes and unreadable files. Tests usually change one store and
 * then open a second on the same path, since only the second shows what was really written.
 * Changes stay in memory until Flush, Dispose or AutoFlush writes them. A write goes to a ".tmp"
 * file that is then renamed, and unreadable content is moved to ".corrupt".
 */
using Runtime.Logging;
using Runtime.Storage;

namespace Runtime.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    private string StorePath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Typed_values_survive_a_flush_and_reopen()
    {
        using (var store = new KeyValueStore(StorePath))
        {
            store.SetString("SelectedLocale", "ar");
            store.SetInt("saved_discards", 3);
            store.SetFloat("music_volume", 0.75f);
            store.SetBool("vibration", true);
            Assert.True(store.Flush());
        }

        var reopened = new KeyValueStore(StorePath);

        Assert.Equal("ar", reopened.GetString("SelectedLocale"));
        Assert.Equal(3, reopened.GetInt("saved_discards"));
        Assert.Equal(0.75f, reopened.GetFloat("music_volume"));
        Assert.True(reopened.GetBool("vibration"));
        // Keys come back sorted by character code, not in the order they were set: the capital S
        // sorts before the lowercase letters, and "music_volume" precedes "saved_discards".
        Assert.Equal(["SelectedLocale", "music_volume", "saved_discards", "vibration"], reopened.Keys);
    }

    [Fact]
    public void Missing_keys_and_wrong_types_give_the_default()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("name", "zib");

        // The key exists but holds text, so the reader returns the caller's default instead of
        // converting or throwing. GetBool without a default gives false.
        Assert.Equal(7, store.GetInt("name", 7));
        Assert.False(store.GetBool("name"));
        Assert.Equal("fallback", store.GetString("absent", "fallback"));
        Assert.Equal(1.5f, store.GetFloat("absent", 1.5f));
    }

    [Fact]
    public void Delete_key_and_has_key()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("a", 1);
        Assert.True(store.HasKey("a"));

        store.DeleteKey("a");
        store.Flush();

        Assert.False(store.HasKey("a"));
        Assert.False(new KeyValueStore(StorePath).HasKey("a"));
    }

    [Fact]
    public void Auto_flush_writes_every_change()
    {
        // No Flush or Dispose follows, so what the fresh stores read below was written by
        // SetString and DeleteKey themselves.
        var store = new KeyValueStore(StorePath) { AutoFlush = true };

        store.SetString("saved_discards", "[1,2]");
        Assert.Equal("[1,2]", new KeyValueStore(StorePath).GetString("saved_discards"));
        store.DeleteKey("saved_discards");
        Assert.False(new KeyValueStore(StorePath).HasKey("saved_discards"));
    }

    [Fact]
    public void Unflushed_changes_are_not_on_disk()
    {
        var store = new KeyValueStore(StorePath);
        store.SetInt("a", 1);

        Assert.True(store.HasUnsavedChanges);
        // Neither opening a store nor setting a value creates the file.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_committed_file()
    {
        var store = new KeyValueStore(StorePath);
        store.SetString("saved_shop", "committed");
        store.Flush();
        var committed = File.ReadAllBytes(StorePath);
        store.SetString("saved_shop", "in flight");
        var temp = StorePath + ".tmp";
        // The hook runs once the temp file is written but before it replaces the real one. It is
        // static and would see other stores' writes too, so it throws for this store's temp path
        // only.
        AtomicFile.BeforeRenameForTests = path =>
        {
            if (path == temp) throw new IOException("power cut");
        };
        bool flushed;
        try
        {
            flushed = store.Flush();
        }
        finally
        {
            // Cleared even if Flush throws, because a static hook would outlive this test; the
            // retry below also needs it gone.
            AtomicFile.BeforeRenameForTests = null;
        }

        // Flush turns the IOException into a false result.
        Assert.False(flushed);
        Assert.True(File.Exists(temp)); // the stray temp file a crash leaves behind
        Assert.Equal(committed, File.ReadAllBytes(StorePath));

        var afterRestart = new KeyValueStore(StorePath);
        Assert.Equal("committed", afterRestart.GetString("saved_shop"));
        // Opening a store on the path removes the leftover temp file without reading its value.
        Assert.False(File.Exists(temp));

        // A failed flush keeps the changes marked as unsaved, so a second Flush writes the same
        // value.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Flush());
        Assert.Equal("in flight", new KeyValueStore(StorePath).GetString("saved_shop"));
    }

    [Fact]
    public void A_torn_temp_file_from_an_earlier_crash_is_ignored()
    {
        using (var store = new KeyValueStore(StorePath))
        {
            store.SetInt("saved_rerolls", 2);
        }
        // The value 9 differs from the committed 2, so a store that took the temp file into
        // account would show it.
        File.WriteAllText(StorePath + ".tmp", "{\"saved_rerolls\": 9"); // half-written

        var reopened = new KeyValueStore(StorePath);

        Assert.Equal(2, reopened.GetInt("saved_rerolls"));
        Assert.False(File.Exists(StorePath + ".corrupt"));
    }

    /// <summary>
    /// Covers plain text, a truncated object, valid JSON whose root is an array or a string, and an
    /// empty file. Only a complete object at the root counts as a store.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"saved_discards\": 3")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    public void A_corrupt_file_is_moved_aside_and_replaced_by_an_empty_store(string content)
    {
        File.WriteAllText(StorePath, content);
        using var capture = LogCapture.Start();

        var store = new KeyValueStore(StorePath);

        Assert.Empty(store.Keys);
        Assert.Equal(content, File.ReadAllText(StorePath + ".corrupt"));
        // The bad file is moved, not copied, so the path stays free until the next flush.
        Assert.False(File.Exists(StorePath));
        Assert.True(capture.Contains(LogLevel.Warning, $"[KeyValueStore] '{StorePath}' could not be read"));
        store.SetInt("a", 1);
        Assert.True(store.Flush());
    }

    [Fact]
    public void A_directory_in_place_of_the_file_is_moved_aside_and_the_store_writes()
    {
        Directory.CreateDirectory(StorePath);
        using var capture = LogCapture.Start();

        var store = new KeyValueStore(StorePath);
        store.SetInt("a", 1);

        Assert.True(store.Flush());
        // The directory is moved aside under the same suffix as an unreadable file, which frees
        // the path for the store's own file.
        Assert.True(Directory.Exists(StorePath + ".corrupt"));
        Assert.True(capture.Contains(LogLevel.Warning, $"[KeyValueStore] '{StorePath}' could not be read (a directory stands in its place)"));
        Assert.Equal(1, new KeyValueStore(StorePath).GetInt("a"));
    }

    [Fact]
    public void A_plain_store_keeps_no_previous_copy()
    {
        using (var store = new KeyValueStore(StorePath))
        {
            store.SetInt("a", 1);
            store.Flush();
            // Disposing makes this the second write, so an earlier version exists that could have
            // been kept as a copy.
            store.SetInt("a", 2);
        }

        Assert.False(File.Exists(StorePath + KeyValueStore.BackupSuffix));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first()
    {
        File.WriteAllText(StorePath, "first garbage");
        _ = new KeyValueStore(StorePath);
        File.WriteAllText(StorePath, "second garbage");
        _ = new KeyValueStore(StorePath);
        File.WriteAllText(StorePath, "third garbage");
        _ = new KeyValueStore(StorePath);

        // Names are taken in order of arrival: ".corrupt" first, then ".corrupt.1" and
        // ".corrupt.2". Each open clears the path, so the next WriteAllText creates a new file.
        Assert.Equal("first garbage", File.ReadAllText(StorePath + ".corrupt"));
        Assert.Equal("second garbage", File.ReadAllText(StorePath + ".corrupt.1"));
        Assert.Equal("third garbage", File.ReadAllText(StorePath + ".corrupt.2"));
    }

    [Fact]
    public void Values_it_does_not_understand_are_written_back_unchanged()
    {
        File.WriteAllText(StorePath, "{\"list\": [1, {\"a\": null}], \"n\": 2}");
        var store = new KeyValueStore(StorePath);

        // Changing another key forces the whole file to be rewritten, which is when the nested
        // "list" value could get lost.
        store.SetInt("n", 3);
        store.Flush();

        var text = File.ReadAllText(StorePath);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // Spaces and line breaks are removed before comparing, so the test holds the store to the
        // content of the value and not to its layout.
        Assert.Equal("[1,{\"a\":null}]", doc.RootElement.GetProperty("list").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        Assert.Equal(3, doc.RootElement.GetProperty("n").GetInt32());
    }
}
