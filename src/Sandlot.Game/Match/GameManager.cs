using System.Collections;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match;

/// <summary>
/// Runs once per map scene on every client: spawns the HUD and the local character, respawns it on request,
/// creates spawn-menu objects as room objects through the master client, and returns to the menu when the
/// connection is lost.
/// </summary>
public sealed class GameManager : SingletonComponent<GameManager>, INetworkCallbacks
{
    public Transform[] spawn_points = [];
    public SceneObject? player;
    public SceneObject? scene_camera;
    public Reklama? reklama;
    public bool spawn_process;

    /// <summary>Templates the master creates on request: the spawn menu's entries and nothing else.</summary>
    public HashSet<string> spawnable = new(StringComparer.Ordinal);

    /// <summary>How far ahead of the character a spawn-menu object appears, for those too big for the usual 4 units.</summary>
    public Dictionary<string, float> spawnReach = new(StringComparer.Ordinal);

    protected override void OnFirstActive()
    {
        // A character destroyed by a respawn (this client's or another's) is kept only at the end of its frame, while
        // its successor is made in that frame: copies built ahead serve it, two for the players one blast kills at once.
        World.KeepSpares(TemplateNames.MyPlayer, 2);
        StartRoutine(SpawnRoutine(0f));
        World.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, 0);
        World.Time.TimeScale = 1f;
    }

    private IEnumerator SpawnRoutine(float delay)
    {
        yield return new WaitSeconds(delay);
        World.Instantiate(TemplateNames.PlayerCanvas);
        player = SpawnCharacter();
        scene_camera?.SetActive(false);
    }

    public void Respawn(float respawnTime) => StartRoutine(RespawnRoutine(respawnTime));

    private IEnumerator RespawnRoutine(float delay)
    {
        yield return new WaitSeconds(delay);
        if (player != null && !player.IsDestroying)
        {
            World.Network.Destroy(player);
        }

        player = SpawnCharacter();
    }

    /// <summary>Network-instantiates the character at a random spawn point, facing the way the point faces.</summary>
    public SceneObject? SpawnCharacter()
    {
        var index = World.Random.Range(0, spawn_points.Length);
        var point = spawn_points[index];
        World.Log.Info(SpawnLine(index));
        return World.Network.Instantiate(TemplateNames.MyPlayer, point.Position, point.Rotation);
    }

    // The spawn log line of each point, made once: a bot respawns all match long.
    private string[] _spawnLines = [];

    private string SpawnLine(int index)
    {
        if (_spawnLines.Length != spawn_points.Length)
        {
            _spawnLines = new string[spawn_points.Length];
        }

        return _spawnLines[index] ??= $"Spawning at spawn point {index} of {spawn_points.Length}";
    }

    public void SpawnOjectGui(string name)
    {
        if (player == null)
        {
            return;
        }

        // A helicopter's boom or an aeroplane's wing would reach through the character at the usual 4 units.
        var t = player.Transform;
        var ahead = spawnReach.TryGetValue(name, out var reach) ? Math.Max(reach, 4f) : 4f;
        SpawnObject(name, t.Position + (Vector3.UnitY * 2f) + (t.Forward * ahead));
    }

    public void SpawnObject(string name, Vector3 position)
    {
        if (spawn_process)
        {
            return;
        }

        StartRoutine(SpawnCooldown());
        if (World.Network.IsMasterClient)
        {
            SpawnObjectMaster(name, position, World.Network.LocalActor);
        }
        else
        {
            NetworkView.Get(this)?.RPC(RpcNames.SpawnObjectMaster, RpcTarget.MasterClient, name, position);
        }
    }

    private IEnumerator SpawnCooldown()
    {
        spawn_process = true;
        yield return new WaitSeconds(0.6f);
        spawn_process = false;
    }

    /// <summary>A spawn request; the requester is the sender the service stamped, never a name the call carries.</summary>
    [NetworkCallable]
    public void SpawnObjectMaster(string name, Vector3 position, NetworkCallInfo call) => SpawnObjectMaster(name, position, call.SenderActor);

    public void SpawnObjectMaster(string name, Vector3 position, int requester)
    {
        // Any client may ask; only the spawn menu's own templates are made, at a real position.
        if (!spawnable.Contains(name) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            World.Log.Warning($"Refused to spawn \"{PlayerNames.ForLog(name)}\" at {position}: not a spawn-menu object");
            return;
        }

        // The house rules judge it (limits, bursts) and stamp the object with its requester.
        var rules = GetComponent<ISpawnJudge>();
        if (rules != null)
        {
            rules.Spawn(name, position, requester);
        }
        else
        {
            World.Network.InstantiateRoomObject(name, position, Quaternion.Identity);
        }
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message) => World.LoadScene(SceneNames.MainMenu);
}
