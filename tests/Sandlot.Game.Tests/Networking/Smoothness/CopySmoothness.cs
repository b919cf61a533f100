using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Platform;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>
/// Two game clients in a room over the in-memory network (or real UDP through a fault proxy) with the case's delay,
/// jitter and loss: the first plays a
/// fixed script (on foot, or driving a car), the second watches its copy. The owner's true path is taken from its
/// body after every physics step, at the physics time it holds; the copy is compared with that path as it was a
/// fitted delay earlier.
/// </summary>
public static class CopySmoothness
{
    /// <summary>A frame whose motion differs from the delayed owner's by more than this is a jump.</summary>
    public const float SnapMetres = 0.1f;

    private const float MeasureAfter = 1f;
    private const float FloorHeight = 60f;

    /// <summary>Loss on each of the two hops that makes <paramref name="loss"/> on the way from owner to viewer.</summary>
    public static double LossPerHop(double loss) => 1 - Math.Sqrt(1 - loss);

    /// <summary>What every client world of the run registers.</summary>
    public static void SetUp(World world)
    {
        GameSetup.Register(world);
        Advertising.Use(world, new RecordingAdvertisingService());
    }

    public static CopyResult Run(CopyCase c)
    {
        var room = new RoomOptions
        {
            MaxPlayers = 4,
            Properties = new Dictionary<string, object?> { [PropiertiesKeys.MapKey] = SceneNames.Field, [PropiertiesKeys.GameMode] = 0 },
            LobbyKeys = [PropiertiesKeys.MapKey],
        };
        using ICopyRig rig = c.Udp ? new UdpCopyRig(c, room) : new MemoryCopyRig(c, room);
        var owner = rig.Owner;
        var viewer = rig.Viewer;
        owner.Network.LoadLevel(SceneNames.Field);
        viewer.Network.LoadLevel(SceneNames.Field);
        rig.StepUntilOrFail(() => Character(owner) != null && Character(viewer) != null && viewer.FindAllWithTag(Tags.Player).Count == 2, "both characters everywhere", 3000);
        var tracked = c.Script == CopyScript.Driving ? EnterCar(rig) : Character(owner)!;
        var viewId = tracked.GetComponent<NetworkView>()!.ViewId;
        StepSeconds(rig, 1f);

        var body = tracked.GetComponent<RigidBody>()!;

        var copy = viewer.Network.FindView(viewId)!.SceneObject.Transform;
        var truth = new PoseTrack();
        var shown = new List<(double Time, Vector3 Position)>();
        var start = owner.Time.UnscaledTime;
        var lastStep = -1;
        var topSpeed = 0f;
        var frames = (int)MathF.Round(c.Seconds / rig.FrameTime);
        for (var frame = 0; frame < frames; frame++)
        {
            Play(owner, c.Script, frame * rig.FrameTime, body);
            rig.Step();
            if (owner.Physics.StepCount != lastStep)
            {
                lastStep = owner.Physics.StepCount;
                var dt = owner.Time.FixedDeltaTime;
                truth.Add(owner.Time.UnscaledTime - (owner.Time.StepInterpolation * dt), body.CurrentPosition);
            }

            if (owner.Time.UnscaledTime - start >= MeasureAfter)
            {
                shown.Add((viewer.Time.UnscaledTime, copy.Position));
                topSpeed = MathF.Max(topSpeed, body.Velocity.Length());
            }
        }

        Release(owner);
        rig.AssertNoErrors();
        return Measure(c, truth, shown, rig.FrameTime, topSpeed);
    }

    private static CopyResult Measure(CopyCase c, PoseTrack truth, List<(double Time, Vector3 Position)> shown, float frameTime, float topSpeed)
    {
        var latency = c.LatencyMs / 1000.0;
        var best = latency;
        var bestMean = double.MaxValue;
        for (var ms = 0; ms <= 300; ms++)
        {
            var delay = latency + (ms / 1000.0);
            var sum = 0.0;
            foreach (var (time, position) in shown)
            {
                sum += Vector3.Distance(position, truth.At(time - delay));
            }

            if (sum < bestMean)
            {
                bestMean = sum;
                best = delay;
            }
        }

        var errors = new List<float>(shown.Count);
        var snaps = 0;
        var freeze = 0;
        var longest = 0;
        for (var i = 0; i < shown.Count; i++)
        {
            var (time, position) = shown[i];
            errors.Add(Vector3.Distance(position, truth.At(time - best)));
            if (i == 0)
            {
                continue;
            }

            var moved = position - shown[i - 1].Position;
            var truthMoved = truth.At(time - best) - truth.At(shown[i - 1].Time - best);
            if (Vector3.Distance(moved, truthMoved) > SnapMetres)
            {
                snaps++;
            }

            // Standing still while the delayed owner moves at walking pace or more.
            freeze = moved.Length() < 5e-4f && truthMoved.Length() > 0.5f * frameTime ? freeze + 1 : 0;
            longest = Math.Max(longest, freeze);
        }

        errors.Sort();
        return new CopyResult(c, (float)((best - latency) * 1000.0), errors[(int)(errors.Count * 0.95)], errors[^1], snaps, (longest + 1) * frameTime * (longest > 0 ? 1 : 0), topSpeed, shown.Count);
    }

    private static void Play(World owner, CopyScript script, float t, RigidBody body)
    {
        var input = owner.Input;
        if (script == CopyScript.OnFoot)
        {
            var stopped = t is >= 2.4f and < 3.2f;
            input.SetAxis(InputNames.Vertical, stopped ? 0f : 1f);
            input.SetAxis(InputNames.MouseX, t is >= 0.8f and < 1.8f ? 0.6f : t is >= 3.6f and < 4.4f ? -0.8f : 0f);
            input.SetButton(InputNames.Jump, t is >= 4.5f and < 4.6f);
            return;
        }

        if (t == 0f)
        {
            // Start near the top of the goal's speed range; full throttle keeps it there.
            body.Velocity = body.Transform.Forward * 21f;
        }

        input.SetAxis(InputNames.Vertical, 1f);
        input.SetAxis(InputNames.Horizontal, t is >= 2.5f and < 3.3f ? 0.25f : t is >= 3.3f and < 4.1f ? -0.25f : 0f);
    }

    private static void Release(World owner)
    {
        owner.Input.SetAxis(InputNames.Vertical, 0f);
        owner.Input.SetAxis(InputNames.Horizontal, 0f);
        owner.Input.SetAxis(InputNames.MouseX, 0f);
    }

    private static SceneObject? Character(World world)
    {
        using var scope = world.Enter();
        return GameManager.Instance?.player is { IsDestroying: false } player ? player : null;
    }

    /// <summary>The owner (master client) makes a car on a flat floor high above the map, walks up to it and gets in.</summary>
    private static void StepSeconds(ICopyRig rig, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / rig.FrameTime); i++)
        {
            rig.Step();
        }
    }

    private static SceneObject EnterCar(ICopyRig rig)
    {
        var owner = rig.Owner;
        var character = Character(owner)!;
        var floor = new SceneObject(owner, "Test Floor");
        floor.Transform.Position = character.Transform.Position + new Vector3(0f, FloorHeight - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        SceneObject? car = null;
        using (owner.Enter())
        {
            car = owner.Network.InstantiateRoomObject(CarTemplate.Name, character.Transform.Position + new Vector3(0f, FloorHeight + 1f, 0f), Quaternion.Identity);
        }

        var id = car!.GetComponent<NetworkView>()!.ViewId;
        rig.StepUntilOrFail(() => rig.Viewer.Network.FindView(id) != null, "the car everywhere", 600);
        StepSeconds(rig, 1.5f);
        var exit = FindObject.Find(car, VehicleNames.Respawn)!.Transform.Position;
        using (owner.Enter())
        {
            character.Transform.Position = exit;
        }

        rig.StepUntilOrFail(() => owner.FindWithTag(Tags.PlayerCanvas) is { } hud && FindObject.Find(hud, HudNames.CarKeys) is { ActiveInHierarchy: true }, "the car's enter button", 600);
        owner.Ui.Click(HudNames.CarKeys);
        rig.StepUntilOrFail(() => owner.Network.FindView(id)!.IsMine && car.GetComponent<CarControlCS>()!.carOccupied, "in the car", 600);
        return car;
    }
}
