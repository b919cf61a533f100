using Sandlot.Net.Protocol;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private List<(NetworkPlayer? Player, Dictionary<string, object?> Changes)> _localEchoes = [];
    private List<(NetworkPlayer? Player, Dictionary<string, object?> Changes)> _deliveringEchoes = [];

    // Echo tables handed out again once delivered: a tally written on every kill builds none after the first.
    private readonly Stack<Dictionary<string, object?>> _spareEchoes = new();

    private Dictionary<string, object?> EchoOf(IReadOnlyDictionary<string, object?> changes)
    {
        var echo = _spareEchoes.Count > 0 ? _spareEchoes.Pop() : new Dictionary<string, object?>(StringComparer.Ordinal);
        if (changes is Dictionary<string, object?> table)
        {
            // The concrete table's enumerator is a struct; the interface's would be made on the heap.
            foreach (var (key, value) in table)
            {
                echo[key] = value;
            }
        }
        else
        {
            foreach (var (key, value) in changes)
            {
                echo[key] = value;
            }
        }

        return echo;
    }
    private bool _levelLoading;

    /// <summary>True from <see cref="LoadLevel"/> until the scene is built; room messages wait meanwhile.</summary>
    public bool IsLoadingLevel => _levelLoading;

    public void CreateRoom(string name, RoomOptions? options = null)
    {
        if (CheckLobby("CreateRoom"))
        {
            RequireClient("CreateRoom").CreateRoom(name, (options ?? new RoomOptions()).ToService());
        }
    }

    public void JoinRoom(string name)
    {
        if (CheckLobby("JoinRoom"))
        {
            RequireClient("JoinRoom").JoinRoom(name);
        }
    }

    /// <summary>Leaves the room; this client's copies of networked objects go at the end of the frame.</summary>
    public void LeaveRoom()
    {
        if (!InRoom)
        {
            _world.Log.Warning("LeaveRoom was called outside a room");
            return;
        }

        RemoveInstantiatedViews();
        _client!.LeaveRoom();
    }

    public void SetNickname(string nickname) => RequireClient("SetNickname").SetNickname(nickname);

    /// <summary>
    /// Writes this client's own player properties (null removes a key). They apply here at once; the
    /// update callback runs here in the next network step and on the others when the write reaches them.
    /// </summary>
    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!CheckValues(changes))
        {
            return;
        }

        var client = RequireClient("SetLocalPlayerProperties");
        client.SetLocalPlayerProperties(changes);
        ObjectMessagesSent++;
        if (client.LocalPlayer is { } player && InRoom)
        {
            _localEchoes.Add((View(player), EchoOf(changes)));
        }
    }

    public void SetLocalPlayerProperty(string key, object? value) => SetLocalPlayerProperties(Single(key, value));

    /// <summary>Writes room properties; the server accepts them from the master client only.</summary>
    public void SetRoomProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!InRoom)
        {
            _world.Log.Warning("SetRoomProperties was called outside a room");
            return;
        }

        if (!IsMasterClient)
        {
            _world.Log.Warning("Room properties are written by the master client only; the write is not sent");
            return;
        }

        if (!CheckValues(changes))
        {
            return;
        }

        _client!.SetRoomProperties(changes);
        ObjectMessagesSent++;
        _localEchoes.Add((null, EchoOf(changes)));
    }

    public void SetRoomProperty(string key, object? value) => SetRoomProperties(Single(key, value));

    // The one-entry table of the single-key writes: it is encoded and copied into its echo before the write returns.
    private readonly Dictionary<string, object?> _single = new(StringComparer.Ordinal);

    private Dictionary<string, object?> Single(string key, object? value)
    {
        _single.Clear();
        _single[key] = value;
        return _single;
    }

    /// <summary>
    /// Loads a scene at the end of this frame; room messages that arrive meanwhile wait and are delivered
    /// once the scene is built, so objects of the room land in the new scene.
    /// </summary>
    public void LoadLevel(string name)
    {
        if (!_world.Scenes.Contains(name))
        {
            _world.Log.Error($"Scene \"{name}\" is not registered");
            return;
        }

        _levelLoading = true;
        _client?.PauseDispatch();
        _world.LoadScene(name);
    }

    private void OnSceneLoaded(string name)
    {
        if (_levelLoading)
        {
            _levelLoading = false;
            _client?.ResumeDispatch();
        }
    }

    private void DeliverLocalEchoes()
    {
        if (_localEchoes.Count == 0)
        {
            return;
        }

        // Swapped out first: a callback may write more, which is delivered next time.
        var echoes = _localEchoes;
        _localEchoes = _deliveringEchoes;
        _deliveringEchoes = echoes;
        foreach (var (player, changes) in echoes)
        {
            if (player is null)
            {
                Deliver(changes, static (c, a) => c.OnRoomPropertiesUpdate(a));
            }
            else
            {
                Deliver((player, changes), static (c, a) => c.OnPlayerPropertiesUpdate(a.player, a.changes));
            }

            changes.Clear();
            _spareEchoes.Push(changes);
        }

        echoes.Clear();
    }

    private bool CheckLobby(string operation)
    {
        if (State == ClientState.InLobby)
        {
            return true;
        }

        _world.Log.Warning($"{operation} needs the lobby; the connection is {State}");
        return false;
    }

    private bool CheckValues(IReadOnlyDictionary<string, object?> changes)
    {
        if (changes is Dictionary<string, object?> table)
        {
            foreach (var pair in table)
            {
                if (!CheckValue(pair))
                {
                    return false;
                }
            }

            return true;
        }

        foreach (var pair in changes)
        {
            if (!CheckValue(pair))
            {
                return false;
            }
        }

        return true;
    }

    private bool CheckValue(KeyValuePair<string, object?> pair)
    {
        if (ValueCodec.IsSupported(pair.Value))
        {
            return true;
        }

        _world.Log.Error($"Property \"{pair.Key}\" has a value of type {pair.Value!.GetType().Name}, which cannot travel");
        return false;
    }
}
