/*
 * Exercises the log by sending messages through it and reading what its sinks received. The memory
 * and file sinks must keep colour markup as written, while the text writer sink drops it and
 * prefixes errors. A failing sink must not keep a message from the sinks added after it.
 */
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Tests.Diagnostics;

public sealed class LogTests
{
    [Fact]
    public void Every_sink_gets_the_message_with_its_colour_markup_as_written()
    {
        var log = new Log();
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        log.AddSink(first);
        log.AddSink(second);

        log.Warning("<color=red>hit</color> for 10");

        Assert.Equal(new LogEntry(LogLevel.Warning, "<color=red>hit</color> for 10"), Assert.Single(first.Entries));
        Assert.Equal(first.Entries, second.Entries);
    }

    [Fact]
    public void A_console_style_sink_strips_markup_and_marks_the_level()
    {
        var writer = new StringWriter();
        var log = new Log();
        log.AddSink(new TextWriterLogSink(writer));

        // Only known markup goes: the unknown <tag> stays in the text, and the info line below
        // gets no level prefix.
        log.Error("<color=#ff0000><b>lost</b></color> a <tag>");
        log.Info("<size=12>plain</size>");

        Assert.Equal($"error: lost a <tag>{Environment.NewLine}plain{Environment.NewLine}", writer.ToString());
    }

    [Fact]
    public void A_file_sink_keeps_the_markup()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("sandlot-log-").FullName, "game.log");
        // The sink must be disposed before the file is read back, so that its text is written out
        // and the file is closed.
        using (var sink = new FileLogSink(path))
        {
            var log = new Log();
            log.AddSink(sink);
            log.Info("<color=yellow>tag</color>");
        }

        Assert.Equal("<color=yellow>tag</color>" + Environment.NewLine, File.ReadAllText(path));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void A_sink_that_cannot_write_does_not_stop_the_others()
    {
        var log = new Log();
        var writer = new StringWriter();
        var broken = new TextWriterLogSink(writer);
        // A disposed StringWriter throws on writing. The broken sink is added first, so its
        // failure comes before the memory sink's turn.
        writer.Dispose();
        var memory = new MemoryLogSink();
        log.AddSink(broken);
        log.AddSink(memory);

        log.Info("still here");

        Assert.Single(memory.Entries);
    }
}
