/*
 * Checks the logging code at each stage: the text of one line, the file that rolls over at a size
 * limit, the mapping of engine levels, and the full path from an engine log or a generated log
 * method into the file. xUnit makes a new instance of the class for each test, so the temporary
 * folder made in the field initialiser belongs to one test and Dispose removes it. Tests that read
 * a log close its writer first. The data folder lock is tested here too, because it needs the same
 * kind of folder.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Sandlot.Desktop.Logging;
using Sandlot.Engine.Diagnostics;
using EngineLevel = Sandlot.Engine.Diagnostics.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Sandlot.Desktop.Tests.Logging;

public sealed partial class LoggingPipelineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sandlot-logging-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_line_has_the_time_the_level_the_category_and_the_event_by_name()
    {
        var line = new StringBuilder();
        var time = new DateTimeOffset(2026, 12, 25, 10, 51, 55, 123, TimeSpan.Zero);

        LogLineFormat.Append(line, time, LogLevel.Warning, "Sandlot.Server", new EventId(1749712322, "Kicked"), "Disconnecting connection 4", null);

        // The level fills five characters, so "warn" is followed by two spaces where "error" has
        // one. The event shows its name and not its number.
        Assert.Equal("2026-12-25 10:51:55.123 warn  Sandlot.Server[Kicked]: Disconnecting connection 4", line.ToString());
    }

    [Fact]
    public void The_rolling_file_stays_under_its_cap_and_keeps_a_few_older_files()
    {
        var path = Path.Combine(_folder, "sandlot.log");
        using (var file = new RollingLogFile(path, maxBytes: 1000, keep: 2))
        {
            for (var i = 0; i < 100; i++)
            {
                file.WriteLine($"line {i:D3} " + new string('x', 80));
            }
        }

        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(File.Exists(RollingLogFile.Older(path, 1)));
        Assert.True(File.Exists(RollingLogFile.Older(path, 2)));
        Assert.False(File.Exists(RollingLogFile.Older(path, 3)));
        Assert.Contains("line 099", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.DoesNotContain("line 000", File.ReadAllText(RollingLogFile.Older(path, 2)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_worlds_log_reaches_the_file_stamped_without_markup_or_debug_lines()
    {
        using (var loggers = DesktopLogging.Create(LogLevel.Information, _folder, console: false))
        {
            var log = new Log();
            log.AddSink(new EngineLogBridge(loggers.CreateLogger("Sandlot.Game")));
            // Below the Information minimum given to Create, so four messages are logged but three
            // lines are expected.
            log.Debug("my Ram is 24099");
            log.Info("<color=red>Joined</color> the room");
            log.Error("a fault");
            Logged(loggers.CreateLogger("Sandlot.Server"), "Alice");
        }

        var lines = File.ReadAllLines(Path.Combine(_folder, DesktopLogging.FileName));

        Assert.Equal(3, lines.Length);
        // The pipeline stamps real time, so a pattern stands in for the exact text.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info  Sandlot\.Game: Joined the room$", lines[0]);
        Assert.EndsWith("error Sandlot.Game: a fault", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("info  Sandlot.Server[RoomMade]: Alice made a room", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_does_not_get_the_data_folder()
    {
        using var first = Sandlot.Desktop.Backend.DataFolderLock.TryTake(_folder);
        Assert.NotNull(first);

        Assert.Null(Sandlot.Desktop.Backend.DataFolderLock.TryTake(_folder));
        // Releases the lock in mid-test so the next attempt can succeed. The using declaration
        // disposes it again at the end, which has to be harmless.
        first.Dispose();
        using var afterwards = Sandlot.Desktop.Backend.DataFolderLock.TryTake(_folder);
        Assert.NotNull(afterwards);
    }

    [Fact]
    public void The_engines_levels_map_onto_the_pipelines()
    {
        var seen = new List<LogLevel>();
        var bridge = new EngineLogBridge(new RecordingLogger(seen));

        bridge.Write(EngineLevel.Debug, "d");
        bridge.Write(EngineLevel.Info, "i");
        bridge.Write(EngineLevel.Warning, "w");
        bridge.Write(EngineLevel.Error, "e");

        Assert.Equal([LogLevel.Debug, LogLevel.Information, LogLevel.Warning, LogLevel.Error], seen);
    }

    /// <summary>
    /// The logging source generator writes the body and takes the event's name from the method.
    /// Renaming it changes the "[RoomMade]" expected in the file.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Nickname} made a room")]
    private static partial void RoomMade(ILogger logger, string nickname);

    private static void Logged(ILogger logger, string nickname) => RoomMade(logger, nickname);

    private sealed class RecordingLogger(List<LogLevel> seen) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Enabled at each level, so a caller that asks first does not hold back the Debug message.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) => seen.Add(logLevel);
    }
}
