using System.Text;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Storage;

namespace Sandlot.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sandlot-store-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public StoreTests() => _log.AddSink(_sink);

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

        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("three", store.GetString("k"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_write_leaves_the_previous_state()
    {
        var store = new Store(FilePath, _log);
        store.SetInt("level", 3);
        // What a crash mid-write leaves: a half-written temporary file beside the real one.
        File.WriteAllText(FilePath + ".tmp", "{\"version\":1,\"ints\":{\"level\":");

        var afterCrash = new Store(FilePath, _log);
        Assert.Equal(3, afterCrash.GetInt("level"));

        afterCrash.SetInt("level", 4);
        Assert.Equal(4, new Store(FilePath, _log).GetInt("level"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_sink.Entries);
    }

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
        var aside = FilePath + ".unreadable-1";
        Assert.True(File.Exists(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var entry = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(aside, entry.Message, StringComparison.Ordinal);

        store.SetInt("fresh", 1);
        Assert.Equal(1, new Store(FilePath, _log).GetInt("fresh"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_overwrite_the_first_one_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "first");
        _ = new Store(FilePath, _log);
        File.WriteAllText(FilePath, "second");

        _ = new Store(FilePath, _log);

        Assert.Equal("first", File.ReadAllText(FilePath + ".unreadable-1"));
        Assert.Equal("second", File.ReadAllText(FilePath + ".unreadable-2"));
    }

    [Fact]
    public void A_file_saved_by_an_editor_with_a_byte_order_mark_still_reads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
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
        File.WriteAllText(FilePath, "{\"strings\":{\"a\":5,\"b\":\"ok\"},\"ints\":{\"c\":\"x\",\"d\":1.5,\"e\":9}}");

        var store = new Store(FilePath, _log);

        Assert.False(store.HasKey("a"));
        Assert.Equal("ok", store.GetString("b"));
        Assert.False(store.HasKey("c"));
        Assert.False(store.HasKey("d"));
        Assert.Equal(9, store.GetInt("e"));
    }
}
