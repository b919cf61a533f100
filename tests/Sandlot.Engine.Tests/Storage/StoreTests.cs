/*
 * Tests the key-value store that keeps strings and integers in a JSON file, with a focus on not
 * losing data. Most tests write through one Store, or plant a file by hand, and then open another
 * Store on the same path to see what was really kept. The log sink is part of the contract: a
 * normal load must leave it empty, while damaged files, rejected entries and blocked saves must
 * each leave one entry. Files that cannot be read, and entries of the wrong kind, are set aside
 * next to the original instead of being dropped.
 */
using System.Text;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Storage;

namespace Sandlot.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test case, since xUnit builds a new instance every time. Dispose
    /// deletes it with whatever side files the store left in it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sandlot-store-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public StoreTests() => _log.AddSink(_sink);

    /// <summary>
    /// The nested folder does not exist at first, so saving has to create it. Tests that plant a
    /// file themselves must create it beforehand.
    /// </summary>
    private string FilePath => Path.Combine(_folder, "nested", "prefs.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_survive_a_reload_and_defaults_fill_missing_keys()
    {
        var store = new Store(FilePath, _log);
        store.SetString("nick", "Zed");
        store.SetInt("kills", 12);
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");

        // Opened without a Flush on the first store, so changes must be readable through a second
        // store straight away.
        var reloaded = new Store(FilePath, _log);

        Assert.Equal("Zed", reloaded.GetString("nick"));
        Assert.Equal(12, reloaded.GetInt("kills"));
        Assert.False(reloaded.HasKey("deleted"));
        Assert.Equal(-1, reloaded.GetInt("missing", -1));
        Assert.Equal("none", reloaded.GetString("missing", "none"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_at_a_time()
    {
        var store = new Store(null, _log);
        store.SetInt("k", 3);
        store.SetString("k", "three");

        // Setting the string removed the integer under the same key, so the read falls back to the
        // default of 0 and not to the old 3.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_state()
    {
        var store = new Store(FilePath, _log);
        store.SetInt("level", 3);
        store.Flush();
        // What a crash mid-write leaves: a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"ints\":{\"level\":");

        // Loading must read only the real file and ignore the truncated temporary one, without
        // logging anything.
        var afterCrash = new Store(FilePath, _log);
        Assert.Equal(3, afterCrash.GetInt("level"));

        // The next save has to cope with the leftover temporary file, and none may remain once it
        // is done.
        afterCrash.SetInt("level", 4);
        Assert.Equal(4, new Store(FilePath, _log).GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// Covers broken syntax, an empty file, valid JSON whose root is an array instead of an object,
    /// and control characters.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new Store(FilePath, _log);

        Assert.False(store.HasKey("anything"));
        // The file is set aside under a numbered name with its content unchanged, and the log
        // entry must give that path so a user can find it.
        var aside = FilePath + ".unreadable-1";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(aside, entry.Message, StringComparison.Ordinal);

        // After the bad file has been set aside, the original path must be usable for saving
        // again.
        store.SetInt("fresh", 1);
        Assert.Equal(1, new Store(FilePath, _log).GetInt("fresh"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "first");
        _ = new Store(FilePath, _log);
        // The first bad file has been set aside by now, so this writes a new file at the original
        // path. The store must then pick the next free number.
        File.WriteAllText(FilePath, "second");

        _ = new Store(FilePath, _log);

        Assert.Equal("first", File.ReadAllText(FilePath + ".unreadable-1"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".unreadable-2"));
    }

    [Fact]
    public void A_file_saved_by_an_editor_with_a_byte_order_mark_still_reads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The encoding puts a byte order mark in front of the JSON, which a strict parser rejects
        // as an unexpected character. The accented letter also shows that the text is decoded as
        // UTF-8.
        File.WriteAllText(FilePath, "{\"version\":1,\"strings\":{\"nick\":\"Édith\"},\"ints\":{\"kills\":7}}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = new Store(FilePath, _log);

        Assert.Equal("Édith", store.GetString("nick"));
        Assert.Equal(7, store.GetInt("kills"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void Values_of_the_wrong_kind_in_the_file_are_skipped()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Mixes good and bad entries in both sections: only b and e match their section's kind.
        // The fraction 1.5 is skipped, not rounded. The file has no version field and still loads.
        File.WriteAllText(FilePath, "{\"strings\":{\"a\":5,\"b\":\"ok\"},\"ints\":{\"c\":\"x\",\"d\":1.5,\"e\":9}}");

        var store = new Store(FilePath, _log);

        Assert.False(store.HasKey("a"));
        Assert.Equal("ok", store.GetString("b"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.HasKey("d"));
        Assert.Equal(9, store.GetInt("e"));
    }

    /// <summary>
    /// Each case pairs one bad entry with a good one named ok. 99999999999 is a whole number but
    /// exceeds the int maximum of 2147483647, so it counts as the wrong kind. For the nested object
    /// only the opening brace is compared, which leaves its layout free.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\":{\"nick\":5,\"ok\":\"yes\"}}", "strings.nick", "5")]
    [InlineData("{\"ints\":{\"coins\":\"ten\",\"ok\":1}}", "ints.coins", "\"ten\"")]
    [InlineData("{\"ints\":{\"coins\":1.5,\"ok\":1}}", "ints.coins", "1.5")]
    [InlineData("{\"ints\":{\"coins\":99999999999,\"ok\":1}}", "ints.coins", "99999999999")]
    [InlineData("{\"strings\":{\"nick\":null,\"ok\":\"yes\"}}", "strings.nick", "null")]
    [InlineData("{\"strings\":{\"nick\":{\"x\":1},\"ok\":\"yes\"}}", "strings.nick", "{")]
    public void A_wrong_kind_entry_is_kept_in_a_side_file_with_a_warning_naming_it(string content, string entry, string raw)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = new Store(FilePath, _log);

        Assert.True(store.HasKey("ok"));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // Entries are named by section and key, such as ints.coins, because the key alone would
        // not say which section it came from.
        Assert.Contains($"\"{entry}\"", warning.Message, StringComparison.Ordinal);
        var side = File.ReadAllText(Store.RejectedEntriesPath(FilePath));
        Assert.Contains($"\"{entry}\": {raw}", side, StringComparison.Ordinal);

        // Saving the store again does not lose what was kept aside.
        store.SetInt("more", 1);
        store.Flush();
        // The saved file no longer has to contain the bad entry, so this load may find nothing to
        // reject. It must still leave the existing side file in place.
        _ = new Store(FilePath, _log);
        Assert.Contains($"\"{entry}\"", File.ReadAllText(Store.RejectedEntriesPath(FilePath)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_burst_of_changes_ends_on_the_disk_as_the_last_state()
    {
        var store = new Store(FilePath, _log);
        for (var i = 0; i < 200; i++)
        {
            store.SetString("nick", "N" + i);
        }

        // Waits for outstanding writes, so the checks below see the final file and no temporary
        // one. The last loop value is 199, hence N199.
        store.Flush();

        Assert.Equal("N199", new Store(FilePath, _log).GetString("nick"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_read_only_store_keeps_changes_in_memory_and_leaves_the_file_alone()
    {
        var owner = new Store(FilePath, _log);
        owner.SetString("nick", "Owner");
        owner.Flush();
        // The initializer sets ReadOnly after the constructor has run, so the store is opened
        // first and only its later changes are held back from the file.
        var second = new Store(FilePath, _log) { ReadOnly = true };

        second.SetString("nick", "Second");
        second.SetInt("coins", 5);
        second.Flush();

        Assert.Equal("Second", second.GetString("nick"));
        Assert.Equal("Owner", new Store(FilePath, _log).GetString("nick"));
        // Two changes and a flush give a single log entry, so the notice is not repeated for each
        // blocked save.
        Assert.Contains("another copy", Assert.Single(_sink.Entries).Message, StringComparison.Ordinal);
    }
}
