/*
 * Builds the server's checked settings from its configuration layers. Load stacks the sources so
 * that a later one wins, warns about names it does not know, and reads each setting through a
 * Reader that checks it and falls back to the default when it is absent or bad. The Reader gathers
 * errors instead of throwing, so one start reports every bad value together. A result carries a
 * configuration only when there are no errors; warnings alone do not prevent it.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;
using Microsoft.Extensions.Configuration.Memory;
using Microsoft.Extensions.Logging;
using Sandlot.Engine.Storage;

namespace Sandlot.Desktop.Server;

/// <summary>
/// Layers the dedicated server's settings, each over the one before: the defaults, <c>server.json</c>, environment
/// variables starting with <see cref="EnvironmentPrefix"/>, the command line. Every value is checked, and a refusal
/// names the setting, the value and the layer it came from.
/// </summary>
internal static class ServerConfigLoader
{
    /// <summary>
    /// The prefix is taken off to get the setting's name, so SANDLOT_SERVER_PORT sets Port.
    /// </summary>
    public const string EnvironmentPrefix = "SANDLOT_SERVER_";
    public const string DefaultFileName = "server.json";

    /// <summary>The settings' names and the command-line options that set them.</summary>
    public static readonly IReadOnlyDictionary<string, string?> Flags = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(ServerConfig.Port)] = "--port",
        [nameof(ServerConfig.MaxRooms)] = "--max-rooms",
        [nameof(ServerConfig.MaxPlayers)] = "--max-players",
        [nameof(ServerConfig.MaxPlayersPerRoom)] = null,
        [nameof(ServerConfig.LogLevel)] = "--log-level",
        [nameof(ServerConfig.ServerName)] = null,
        [nameof(ServerConfig.AnnounceOnLan)] = null,
        [nameof(ServerConfig.BanList)] = null,
        [nameof(ServerConfig.StatusIntervalSeconds)] = null,
        [nameof(ServerConfig.Cluster)] = "--cluster",
        [nameof(ServerConfig.PublicAddress)] = null,
        [nameof(ServerConfig.TransportSockets)] = null,
    };

    /// <param name="file">server.json's path; it may be missing unless <paramref name="fileRequired"/>.</param>
    /// <param name="commandLine">The settings given on the command line, by name.</param>
    public static ServerConfigResult Load(string file, bool fileRequired, IReadOnlyDictionary<string, string?> commandLine, string environmentPrefix = EnvironmentPrefix)
    {
        IConfigurationRoot root;
        try
        {
            // The full path is worked out first so that a refusal shows exactly where the file was
            // looked for. A missing file is refused here only when it is required; otherwise the
            // optional JSON layer below is simply empty.
            var full = Path.GetFullPath(file);
            if (fileRequired && !File.Exists(full))
            {
                return ServerConfigResult.Refused($"the configuration file \"{full}\" does not exist");
            }

            // The order of these calls is the precedence, as the last source holding a key wins.
            // With Port 7000 in the file, 8000 in the environment and 9000 on the command line,
            // the result is 9000. Reader.Source relies on the same order.
            root = new ConfigurationBuilder()
                .AddJsonFile(full, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(environmentPrefix)
                .AddInMemoryCollection(commandLine)
                .Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            // A JSON mistake arrives wrapped in a general "failed to load" exception, so the inner
            // message is preferred: it tells what is wrong with the file.
            return ServerConfigResult.Refused($"\"{file}\" could not be read: {(e.InnerException ?? e).Message}");
        }

        var reader = new Reader(root, environmentPrefix);
        foreach (var section in root.GetChildren())
        {
            // Flags doubles as the list of known names, in any case. A setting added to
            // ServerConfig has to be entered there too, or using it draws this warning. An unknown
            // name is only a warning, so it does not stop the server from starting.
            if (!Flags.ContainsKey(section.Key))
            {
                var nearest = NearestName.Find(section.Key, Flags.Keys);
                reader.Warnings.Add($"unknown setting \"{section.Key}\" in {reader.Source(section.Key)} is ignored{(nearest != null ? $"; did you mean \"{nearest}\"?" : string.Empty)}");
            }
        }

        // Fallbacks come from a fresh record, so the default values are written down in
        // ServerConfig alone.
        var defaults = new ServerConfig();
        var config = new ServerConfig
        {
            Port = reader.Int(nameof(ServerConfig.Port), defaults.Port, 1, 65535),
            MaxRooms = reader.Int(nameof(ServerConfig.MaxRooms), defaults.MaxRooms, 1, 1_000_000),
            MaxPlayers = reader.Int(nameof(ServerConfig.MaxPlayers), defaults.MaxPlayers, 1, 1_000_000),
            MaxPlayersPerRoom = reader.Int(nameof(ServerConfig.MaxPlayersPerRoom), defaults.MaxPlayersPerRoom, 1, 255),
            LogLevel = reader.Level(nameof(ServerConfig.LogLevel), defaults.LogLevel),
            ServerName = reader.Text(nameof(ServerConfig.ServerName), defaults.ServerName, 64),
            AnnounceOnLan = reader.Bool(nameof(ServerConfig.AnnounceOnLan), defaults.AnnounceOnLan),
            BanList = reader.Text(nameof(ServerConfig.BanList), defaults.BanList, 4096),
            StatusIntervalSeconds = reader.Int(nameof(ServerConfig.StatusIntervalSeconds), defaults.StatusIntervalSeconds, 0, 86_400),
            Cluster = reader.Optional(nameof(ServerConfig.Cluster), 512),
            PublicAddress = reader.Optional(nameof(ServerConfig.PublicAddress), 255),
            TransportSockets = reader.Int(nameof(ServerConfig.TransportSockets), defaults.TransportSockets, 1, 64),
        };
        // Empty means no cluster, so there is nothing to check. A Cluster value already refused by
        // the Reader is empty here as well and does not get a second error.
        if (config.Cluster.Length > 0)
        {
            try
            {
                // Called only for the exception it throws on a bad URL; the parsed result is
                // dropped. Catching it here puts the mistake among the other errors instead of
                // leaving it to surface when the server joins its cluster.
                Sandlot.Net.Cluster.Redis.RedisRoomDirectory.ParseUrl(config.Cluster);
            }
            catch (Sandlot.Net.Cluster.Redis.ClusterUnavailableException e)
            {
                reader.Errors.Add($"{nameof(ServerConfig.Cluster)} must be redis://HOST:PORT, but {reader.Source(nameof(ServerConfig.Cluster))} gives {e.Message}");
            }
        }

        // One error is enough to withhold the whole configuration, so the fallbacks that stood in
        // for bad values are never used to run a server.
        return new ServerConfigResult(reader.Errors.Count == 0 ? config : null, reader.Errors, reader.Warnings);
    }

    /// <summary>
    /// Reads typed values for Load. An absent key quietly gives the fallback; a bad one adds an
    /// error and gives the fallback too, so that the remaining settings are still read and checked.
    /// </summary>
    private sealed class Reader(IConfigurationRoot root, string prefix)
    {
        public List<string> Errors { get; } = [];

        public List<string> Warnings { get; } = [];

        /// <summary>Which layer gave the key its value, in words a host can look for.</summary>
        public string Source(string key)
        {
            // Goes from the last provider to the first, because the last one that has the key is
            // the one whose value was used. Going forward would blame server.json for a value that
            // the command line had replaced.
            for (var i = root.Providers.Count() - 1; i >= 0; i--)
            {
                var provider = root.Providers.ElementAt(i);
                if (provider.TryGet(key, out _))
                {
                    return provider switch
                    {
                        JsonConfigurationProvider json => $"\"{json.Source.Path}\"",
                        EnvironmentVariablesConfigurationProvider => $"the environment ({prefix}{key.ToUpperInvariant()})",
                        MemoryConfigurationProvider => Flags.TryGetValue(key, out var flag) && flag != null ? $"the command line ({flag})" : "the command line",
                        _ => provider.ToString() ?? "configuration",
                    };
                }
            }

            return "the defaults";
        }

        public int Int(string key, int fallback, int min, int max)
        {
            var text = root[key];
            if (text == null)
            {
                return fallback;
            }

            // Signs and surrounding blanks are accepted, but not thousands separators or decimals:
            // "1,024" is refused. A number too large for an int fails here as well, and so is
            // reported as not whole, not as out of range.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var value))
            {
                Errors.Add($"{key} must be a whole number, but {Source(key)} gives \"{text}\"");
                return fallback;
            }

            // Both limits are allowed values: a port of 65535 passes, 65536 is an error.
            if (value < min || value > max)
            {
                Errors.Add($"{key} must be between {min} and {max}, but {Source(key)} gives {value}");
                return fallback;
            }

            return value;
        }

        public bool Bool(string key, bool fallback)
        {
            var text = root[key];
            if (text == null)
            {
                return fallback;
            }

            // Takes true and false in any case; "1", "yes" and "on" are errors.
            if (!bool.TryParse(text, out var value))
            {
                Errors.Add($"{key} must be true or false, but {Source(key)} gives \"{text}\"");
                return fallback;
            }

            return value;
        }

        public string Text(string key, string fallback, int maxLength)
        {
            var text = root[key];
            if (text == null)
            {
                return fallback;
            }

            // Blank text is refused even though the key is present, which is why settings that may
            // be empty go through Optional. Control characters are refused because a line break
            // would split the lines this text is printed in. The message quotes at most 40
            // characters of the value, so a very long one does not flood it.
            if (string.IsNullOrWhiteSpace(text) || text.Length > maxLength || text.Any(char.IsControl))
            {
                Errors.Add($"{key} must be 1 to {maxLength} printable characters, but {Source(key)} gives \"{Engine.Diagnostics.RichTextMarkup.Strip(text.Length > 40 ? text[..40] + "..." : text)}\"");
                return fallback;
            }

            return text;
        }

        /// <summary>Text that may be left empty (the setting is then off).</summary>
        public string Optional(string key, int maxLength) => root[key] is { Length: 0 } ? string.Empty : Text(key, string.Empty, maxLength);

        public LogLevel Level(string key, LogLevel fallback)
        {
            var text = root[key];
            if (text == null)
            {
                return fallback;
            }

            // Compares with the names instead of parsing the text directly, because Enum.Parse
            // would also take numbers such as "2" and lists joined by commas. Case does not
            // matter, but blanks around the name do.
            foreach (var name in Enum.GetNames<LogLevel>())
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    return Enum.Parse<LogLevel>(name);
                }
            }

            Errors.Add($"{key} must be one of trace, debug, information, warning, error, critical, none, but {Source(key)} gives \"{text}\"");
            return fallback;
        }
    }
}
