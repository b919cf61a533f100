using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Lobby;

/// <summary>
/// Where this world's game connects when the multiplayer button is pressed: the settings file and the
/// command line fill <see cref="Settings"/>; tests replace <see cref="Connector"/> to use an in-memory service.
/// </summary>
public sealed class LobbyConnection
{
    private static readonly WorldLocal<LobbyConnection?> s_current = new();

    public NetworkSettings Settings { get; set; } = new();

    /// <summary>Opens the connection; by default through the world's network with <see cref="Settings"/>.</summary>
    public Action<World, NetworkSettings>? Connector { get; set; }

    public static LobbyConnection Of(World world)
    {
        var connection = s_current.Get(world);
        if (connection == null)
        {
            connection = new LobbyConnection();
            s_current.Set(world, connection);
        }

        return connection;
    }

    /// <summary>Where the service is, in words a player can act on.</summary>
    public string Describe() => Settings.Hosting switch
    {
        NetworkHostingMode.Join => $"{Settings.Address}:{Settings.Port}",
        NetworkHostingMode.HostLan => $"this machine, port {Settings.Port}, open to the local network",
        _ => $"this machine, port {Settings.Port}",
    };

    public void Connect(World world, string gameVersion, string nickname)
    {
        var settings = new NetworkSettings
        {
            Hosting = Settings.Hosting,
            Address = Settings.Address,
            Port = Settings.Port,
            ServerName = Settings.ServerName,
            SendRate = Settings.SendRate,
            LogLevel = LogLevel.Info,
            GameVersion = gameVersion,
            Nickname = PlayerNames.CleanOrGenerate(nickname, 0, ServiceLimits.MaxNameBytes),
        };
        if (Connector != null)
        {
            Connector(world, settings);
        }
        else
        {
            world.Network.Connect(settings);
        }
    }
}
