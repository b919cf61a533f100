using System.Collections;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

/// <summary>
/// The LAN tab: asks the local network for room services every few seconds while it shows, lists each host that
/// answers with its address, version and ping (the time from the question to its answer, to a frame), and joins
/// the one clicked. A host of another game version is refused with a message, since it would show no rooms.
/// </summary>
public sealed class LanBrowser : Component, INetworkCallbacks
{
    public const int MaxHosts = 32;

    private readonly Dictionary<string, LanHost> _hosts = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _rows = [];
    private float _searchedAt;
    private float _sinceSearch;
    private int _search;

    public Transform? list_parent;
    public string row_template = "LanHostButton";
    public float search_interval = 3f;
    public Text? status_text;

    /// <summary>The hosts found, in the order they answered first.</summary>
    public IReadOnlyCollection<LanHost> Hosts => _hosts.Values;

    protected override void OnEnabled() => Search();

    protected override void OnFrame()
    {
        _sinceSearch += World.Time.UnscaledDeltaTime;
        if (_sinceSearch >= search_interval)
        {
            Search();
        }
    }

    public void Search()
    {
        // Hosts silent for two searches are gone.
        List<string>? gone = null;
        foreach (var (key, host) in _hosts)
        {
            if (host.Search < _search - 1)
            {
                (gone ??= []).Add(key);
            }
        }

        if (gone != null)
        {
            foreach (var key in gone)
            {
                _hosts.Remove(key);
            }

            Rebuild();
        }

        _search++;
        _sinceSearch = 0f;
        _searchedAt = World.Time.UnscaledTime;
        World.Network.SearchLan(LobbyConnection.Of(World).Settings.Port);
    }

    public void Join(LanHost host)
    {
        if (host.Server.GameVersion != GameInfo.Version)
        {
            SetStatus(RefusalWords.ForVersion(host.Server.GameVersion));
            return;
        }

        var connection = LobbyConnection.Of(World);
        connection.Settings = new NetworkSettings
        {
            Hosting = NetworkHostingMode.Join,
            Address = host.Server.Address,
            Port = host.Server.Port,
            ServerName = connection.Settings.ServerName,
            SendRate = connection.Settings.SendRate,
        };
        SetStatus($"Joining {RichTextParser.Escape(host.Server.Name)} at {RichTextParser.Escape(host.Server.Address)}:{host.Server.Port}...");
        World.Network.Disconnect();
        // A component of the always-active canvas runs the reconnection, since this tab hides with the panel.
        World.FindComponent<MainMenu>()?.StartRoutine(ConnectWhenDown(World));
    }

    void INetworkCallbacks.OnLanGamesUpdate(IReadOnlyList<DiscoveredServer> games)
    {
        var changed = false;
        var now = World.Time.UnscaledTime;
        foreach (var game in games)
        {
            var key = game.Address + ":" + game.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_hosts.TryGetValue(key, out var known) && known.Search == _search)
            {
                continue;
            }

            if (known == null && _hosts.Count >= MaxHosts)
            {
                continue;
            }

            _hosts[key] = new LanHost(game, (int)MathF.Round((now - _searchedAt) * 1000f), _search);
            changed = true;
        }

        if (changed)
        {
            Rebuild();
        }
    }

    private static IEnumerator ConnectWhenDown(World world)
    {
        for (var frame = 0; frame < 300 && world.Network.State != ClientState.Disconnected; frame++)
        {
            yield return WaitOneFrame.Instance;
        }

        world.FindComponent<MainMenu>()?.Connect();
    }

    private void Rebuild()
    {
        foreach (var row in _rows)
        {
            if (!row.IsDestroying)
            {
                World.Destroy(row);
            }
        }

        _rows.Clear();
        foreach (var host in _hosts.Values)
        {
            var copy = World.Instantiate(row_template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, list_parent);
            if (copy?.GetComponent<LanHostButton>() is { } button)
            {
                button.Setup(host, this);
                _rows.Add(copy);
            }
        }
    }

    private void SetStatus(string text)
    {
        if (status_text != null)
        {
            status_text.Value = text;
        }
        else
        {
            World.FindComponent<ServerList>()?.SetStatus(text);
        }
    }
}
