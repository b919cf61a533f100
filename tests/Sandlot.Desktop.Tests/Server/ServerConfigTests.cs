/*
 * Checks how the server's settings are gathered from defaults, server.json, the environment and
 * the command line, and how bad values are reported. A test writes the file or sets variables,
 * turns arguments into options with Parse, and passes them to the loader through Load. The result
 * holds a configuration or errors, and warnings that do not prevent the configuration. Files and
 * variables belong to one test and are removed by Dispose.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Desktop.Backend;
using Sandlot.Desktop.Server;

namespace Sandlot.Desktop.Tests.Server;

public sealed class ServerConfigTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sandlot-server-config-").FullName;
    /// <summary>
    /// Environment variables are shared by the whole process. A prefix unique to each test keeps
    /// parallel tests and the machine's own settings out of the result.
    /// </summary>
    private readonly string _prefix = $"SANDLOT_TEST_{Guid.NewGuid():N}_";
    private readonly List<string> _variables = [];

    private string FilePath => Path.Combine(_folder, "server.json");

    public void Dispose()
    {
        foreach (var name in _variables)
        {
            // Setting a variable to null deletes it.
            Environment.SetEnvironmentVariable(name, null);
        }

        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Each layer wins over the ones before it: defaults, server.json, environment, command line.</summary>
    [Theory]
    [InlineData(null, null, null, 7777)]
    [InlineData("7001", null, null, 7001)]
    [InlineData("7001", "7002", null, 7002)]
    [InlineData("7001", "7002", "7003", 7003)]
    [InlineData(null, null, "7003", 7003)]
    [InlineData("7001", null, "7003", 7003)]
    public void Later_layers_win(string? file, string? environment, string? commandLine, int port)
    {
        if (file != null)
        {
            // With two dollar signs, single braces are plain JSON and the doubled ones insert the
            // value. MaxRooms is given in this layer alone.
            File.WriteAllText(FilePath, $$"""{ "Port": {{file}}, "MaxRooms": 10 }""");
        }

        if (environment != null)
        {
            SetVariable("PORT", environment);
        }

        var options = Parse(commandLine == null ? ["--server"] : ["--server", "--port", commandLine]);

        var result = Load(options);

        Assert.Empty(result.Errors);
        Assert.Equal(port, result.Config!.Port);
        // Layers merge setting by setting: with "7001" in the file and "7003" on the command line,
        // Port is 7003 but MaxRooms is still the file's 10. Without a file it is the default 1024.
        Assert.Equal(file != null ? 10 : 1024, result.Config.MaxRooms);
    }

    [Theory]
    [InlineData(new[] { "--server", "--max-rooms", "0" }, "MaxRooms must be between 1 and 1000000, but the command line (--max-rooms) gives 0")]
    [InlineData(new[] { "--server", "--max-players", "-5" }, "MaxPlayers must be between 1 and 1000000, but the command line (--max-players) gives -5")]
    [InlineData(new[] { "--server", "--port", "70000" }, "Port must be between 1 and 65535, but the command line (--port) gives 70000")]
    [InlineData(new[] { "--server", "--cluster", "http://cache:6379" }, "Cluster must be redis://HOST:PORT, but the command line (--cluster) gives \"http://cache:6379\" is not a Redis address")]
    public void A_bad_command_line_value_is_refused_naming_the_option(string[] args, string error)
    {
        // Parse accepts these values, since it requires exit code 0. The loader is what checks
        // their range and form.
        var result = Load(Parse(args));

        // One bad value is enough to leave no configuration at all, so the server cannot start
        // with a partly valid one.
        Assert.Null(result.Config);
        Assert.StartsWith(error, Assert.Single(result.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "MaxRooms": 0 }""", "MaxRooms must be between 1 and 1000000, but \"server.json\" gives 0")]
    [InlineData("""{ "MaxPlayersPerRoom": 300 }""", "MaxPlayersPerRoom must be between 1 and 255")]
    [InlineData("""{ "Port": "seven" }""", "Port must be a whole number, but \"server.json\" gives \"seven\"")]
    [InlineData("""{ "AnnounceOnLan": "maybe" }""", "AnnounceOnLan must be true or false")]
    [InlineData("""{ "ServerName": "" }""", "ServerName must be 1 to 64 printable characters")]
    [InlineData("""{ "LogLevel": "loud" }""", "LogLevel must be one of trace, debug, information, warning, error, critical, none, but \"server.json\" gives \"loud\"")]
    [InlineData("""{ "StatusIntervalSeconds": -1 }""", "StatusIntervalSeconds must be between 0 and 86400")]
    [InlineData("""{ "Cluster": "redis://" }""", "Cluster must be redis://HOST:PORT, but \"server.json\" gives")]
    [InlineData("""{ "TransportSockets": 0 }""", "TransportSockets must be between 1 and 64, but \"server.json\" gives 0")]
    [InlineData("""{ "Port": 7001 """, "\"")]
    public void A_bad_file_value_is_refused_naming_the_file(string json, string error)
    {
        // The last case is JSON cut off before its closing brace; for it the test checks no more
        // than that the message opens with a quotation mark.
        File.WriteAllText(FilePath, json);

        var result = Load(Parse(["--server"]));

        Assert.Null(result.Config);
        Assert.StartsWith(error, Assert.Single(result.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_environment_value_is_refused_naming_the_variable()
    {
        // The variable is the prefix plus the setting's name in capitals, without separators
        // between the words.
        SetVariable("MAXPLAYERS", "many");

        var result = Load(Parse(["--server"]));

        Assert.Equal($"MaxPlayers must be a whole number, but the environment ({_prefix}MAXPLAYERS) gives \"many\"", Assert.Single(result.Errors));
    }

    [Fact]
    public void Every_setting_reads_from_the_file_with_a_byte_order_mark()
    {
        // This encoding writes a byte order mark, as some editors do, and the loader has to read
        // past it.
        File.WriteAllText(FilePath, """
            {
              "Port": 7100, "MaxRooms": 5, "MaxPlayers": 40, "MaxPlayersPerRoom": 12, "LogLevel": "warning",
              "ServerName": "Den", "AnnounceOnLan": false, "BanList": "other-bans.json", "StatusIntervalSeconds": 0,
              "Cluster": "redis://cache:6400", "PublicAddress": "play.example.org", "TransportSockets": 3
            }
            """, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var result = Load(Parse(["--server"]));

        Assert.Empty(result.Errors);
        Assert.Empty(result.Warnings);
        // Compares whole objects, so it relies on ServerConfig having value equality. Each value
        // is set in the file, and a new setting should be added in both places to be covered.
        Assert.Equal(
            new ServerConfig { Port = 7100, MaxRooms = 5, MaxPlayers = 40, MaxPlayersPerRoom = 12, LogLevel = LogLevel.Warning, ServerName = "Den", AnnounceOnLan = false, BanList = "other-bans.json", StatusIntervalSeconds = 0, Cluster = "redis://cache:6400", PublicAddress = "play.example.org", TransportSockets = 3 },
            result.Config);
        // Follows the values one stage further, into the host's options. MaxPlayersPerRoom becomes
        // a byte there, which matches its upper limit of 255.
        var host = ServerProgram.Options(result.Config!);
        Assert.Equal((7100, 5, 40, (byte)12, false, 3), (host.Port, host.MaxRooms, host.MaxPlayers, host.Server.MaxPlayersPerRoom, host.AnnounceOnLan, host.TransportSockets));
    }

    [Fact]
    public void An_unknown_key_is_a_warning_with_the_nearest_name()
    {
        File.WriteAllText(FilePath, """{ "MaxRoms": 3 }""");

        var result = Load(Parse(["--server"]));

        // A misspelt key does not stop the server; the setting keeps its default and the warning
        // suggests the nearest name.
        Assert.NotNull(result.Config);
        Assert.Contains("did you mean \"MaxRooms\"", Assert.Single(result.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_configuration_file_must_exist()
    {
        var missing = Path.Combine(_folder, "missing.json");

        // Calls the loader directly because the Load helper passes fileRequired as false, and with
        // that a missing file is no error.
        var result = ServerConfigLoader.Load(missing, fileRequired: true, new Dictionary<string, string?>(), _prefix);

        Assert.Contains("does not exist", Assert.Single(result.Errors), StringComparison.Ordinal);
    }

    private ServerConfigResult Load(DesktopOptions options) =>
        ServerConfigLoader.Load(FilePath, fileRequired: false, ServerProgram.CommandLineLayer(options), _prefix);

    private static DesktopOptions Parse(string[] args)
    {
        DesktopOptions? seen = null;
        // Runs the real command line, with a handler that stores the parsed options instead of
        // starting anything.
        var code = DesktopCommandLine.Create(options =>
        {
            seen = options;
            return 0;
        }).Parse(args).Invoke();
        // Arguments that do not parse give a nonzero code, so the test fails here and not on a
        // null below.
        Assert.Equal(0, code);
        return seen!;
    }

    private void SetVariable(string key, string value)
    {
        // Noted before it is set, so that Dispose clears it however the test ends.
        _variables.Add(_prefix + key);
        Environment.SetEnvironmentVariable(_prefix + key, value);
    }
}
