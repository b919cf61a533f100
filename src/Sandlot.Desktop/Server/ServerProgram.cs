/*
 * Runs the dedicated server from parsed options to an exit code. Run loads the settings and the
 * ban list, sets up logging, joins the cluster if one is configured, and starts the room server
 * host; each of these steps that can be refused returns its own exit code. Only then does it build
 * the generic host, register the objects already made as shared singletons, and block until a stop
 * is requested. CommandLineLayer supplies the top settings layer, and Options turns the checked
 * settings into those of the room server host.
 */
using System.Globalization;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Hosting.Internal;
using Microsoft.Extensions.Logging;
using Sandlot.Desktop.Backend;
using Sandlot.Desktop.Logging;
using Sandlot.Game.Platform;
using Sandlot.Net.Cluster;
using Sandlot.Net.Cluster.Redis;
using Sandlot.Net.Server;

namespace Sandlot.Desktop.Server;

/// <summary>
/// The dedicated server process: settings layered and checked, the port bound, then a generic host runs the room
/// server, the operator's console and the status line until SIGINT, SIGTERM or <c>stop</c>.
/// </summary>
internal static class ServerProgram
{
    public const string LogFileName = "sandlot-server.log";

    /// <param name="errors">Where refusals go (standard error by default); one line each, never a stack trace.</param>
    public static int Run(DesktopOptions options, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        // The second argument tells the loader whether the path was given on the command line or
        // is just the default file name.
        var loaded = ServerConfigLoader.Load(options.ConfigPath ?? ServerConfigLoader.DefaultFileName, options.ConfigPath != null, CommandLineLayer(options));
        if (loaded.Config is not { } config)
        {
            // No logger exists yet, because its level comes from the settings, so refusals go to
            // the error writer alone.
            foreach (var error in loaded.Errors)
            {
                errors.WriteLine("error: " + error);
            }

            return ServerExitCodes.BadConfiguration;
        }

        var dataFolder = GameBoot.DataFolder(options);
        BanList bans;
        try
        {
            // Read before the cluster is joined and the port is opened, so an unreadable ban list
            // ends the process with nothing to undo.
            bans = BanList.Load(Path.Combine(dataFolder, config.BanList));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("error: " + e.Message);
            return ServerExitCodes.BadConfiguration;
        }

        using var loggers = DesktopLogging.Create(config.LogLevel, dataFolder, console: true, LogFileName);
        var logger = loggers.CreateLogger("Sandlot.Server");
        foreach (var warning in loaded.Warnings)
        {
            ServerLogMessages.ConfigWarning(logger, warning);
        }

        // Not held by a using, so the two failure paths below dispose the host by hand before they
        // return.
        var host = new RoomServerHost(Options(config), logger);
        IRoomDirectory? directory = null;
        // An empty Cluster setting means a standalone server: directory stays null and Redis is
        // not contacted.
        if (config.Cluster.Length > 0)
        {
            try
            {
                directory = ServerCluster.Join(host, config, logger);
            }
            catch (ClusterUnavailableException e)
            {
                host.Dispose();
                ServerLogMessages.ClusterUnavailable(logger, e.Message);
                errors.WriteLine("error: " + e.Message);
                return ServerExitCodes.ClusterUnavailable;
            }
        }

        // Using accepts null, so a standalone server passes through here too. Locals are disposed
        // in reverse order: bots, app, metrics, this directory, then the loggers, so the directory
        // outlives the generic host and can still log while it closes.
        using var leaveCluster = directory;
        try
        {
            host.Start();
        }
        catch (SocketException e)
        {
            host.Dispose();
            // Only a taken port gets the advice to choose another and exit code 4; other socket
            // errors, such as a denied permission, give the system's message and code 1.
            errors.WriteLine(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? $"error: UDP port {config.Port} is already in use (another server, or a game hosting on it); choose another with --port or {ServerConfigLoader.EnvironmentPrefix}PORT"
                : $"error: the room server could not listen on UDP port {config.Port}: {e.Message}");
            return e.SocketErrorCode == SocketError.AddressAlreadyInUse ? ServerExitCodes.PortInUse : ServerExitCodes.Failed;
        }

        host.Server.IsBanned = bans.Contains;
        using var metrics = new ServerMetrics(host.Server, GameInfo.Version);
        // The empty builder reads no appsettings file or environment variables of its own, which
        // leaves ServerConfigLoader as the source of the server's settings.
        var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true, ContentRootPath = Environment.CurrentDirectory });
        // Replaces the logger factory the builder has registered; AddLogging then adds only what
        // is absent, so services log through the factory created above. The container does not
        // dispose instances handed to it, which leaves that to the using declarations here.
        builder.Services.Replace(ServiceDescriptor.Singleton(loggers));
        builder.Services.AddLogging();
        // ConsoleLifetime turns Ctrl+C and SIGTERM into the same StopApplication request that
        // ServerAdmin is given below.
        builder.Services.AddSingleton<IHostLifetime, ConsoleLifetime>();
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(config);
        builder.Services.AddSingleton(host);
        builder.Services.AddSingleton(metrics);
        // Built by a factory because the application lifetime exists only once the container does.
        // The delegate passes each call to the server through Invoke and blocks the calling thread
        // until the result is back.
        builder.Services.AddSingleton(provider =>
        {
            var lifetime = provider.GetRequiredService<IHostApplicationLifetime>();
            return new ServerAdmin(call => host.Server.Invoke(call).GetAwaiter().GetResult(), bans, lifetime.StopApplication);
        });
        // Hosted services start in the order of registration and by default stop in reverse, so
        // the room server service starts before the console and the status line and stops after
        // them.
        builder.Services.AddHostedService<RoomServerService>();
        builder.Services.AddHostedService<AdminConsoleService>();
        builder.Services.AddHostedService<StatusService>();
        using var app = builder.Build();
        // --bots N: bots fill every room to N players, on a thread of their own, as clients over loopback.
        using var bots = options.Bots > 0
            ? new Backend.Bots.BotHost(Engine.Networking.NetworkSettings.Loopback, host.Port, new Game.Bots.BotSupervisorOptions
            {
                FillTo = options.Bots.Value,
                Skill = Game.Bots.BotSkillProfile.Parse(options.BotSkill) ?? Game.Bots.BotSkill.Normal,
            })
            : null;
        // Logs the port reported by the started host, not the configured one.
        ServerLogMessages.Started(logger, GameInfo.Version, host.Port, config.MaxRooms, config.MaxPlayers);
        try
        {
            // Blocks until a stop is requested and the hosted services have stopped; an exception
            // that escapes becomes exit code 1, except OutOfMemoryException, which is left to end
            // the process.
            app.Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogCritical(e, "The server failed");
            return ServerExitCodes.Failed;
        }

        return ServerExitCodes.Stopped;
    }

    /// <summary>What the command line sets, as the top configuration layer (only the options given).</summary>
    public static Dictionary<string, string?> CommandLineLayer(DesktopOptions options)
    {
        // An option that was not given adds no key, so a lower layer's value shows through. Keys
        // are ServerConfig property names and values are invariant text: port 7000 becomes "Port"
        // = "7000", to be parsed and checked like the other layers.
        var layer = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (options.Port is { } port)
        {
            layer[nameof(ServerConfig.Port)] = port.ToString(CultureInfo.InvariantCulture);
        }

        if (options.MaxRooms is { } rooms)
        {
            layer[nameof(ServerConfig.MaxRooms)] = rooms.ToString(CultureInfo.InvariantCulture);
        }

        if (options.MaxPlayers is { } players)
        {
            layer[nameof(ServerConfig.MaxPlayers)] = players.ToString(CultureInfo.InvariantCulture);
        }

        if (options.LogLevel is { } level)
        {
            layer[nameof(ServerConfig.LogLevel)] = level;
        }

        if (options.Cluster is { } cluster)
        {
            layer[nameof(ServerConfig.Cluster)] = cluster;
        }

        return layer;
    }

    /// <summary>
    /// The cast to byte needs MaxPlayersPerRoom to be at most 255; in C#'s default unchecked
    /// context 256 would become 0.
    /// </summary>
    public static RoomServerHostOptions Options(ServerConfig config) => new()
    {
        Port = config.Port,
        GameVersion = GameInfo.Version,
        ListenOnAllInterfaces = true,
        AnnounceOnLan = config.AnnounceOnLan,
        ServerName = config.ServerName,
        MaxRooms = config.MaxRooms,
        MaxPlayers = config.MaxPlayers,
        LogLevel = config.LogLevel,
        TransportSockets = config.TransportSockets,
        Server = new RoomServerOptions { MaxPlayersPerRoom = (byte)config.MaxPlayersPerRoom },
    };
}
