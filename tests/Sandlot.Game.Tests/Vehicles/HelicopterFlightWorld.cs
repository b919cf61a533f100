using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Support;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Helicopter;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>
/// One offline client on flat ground with the HUD, a character and a helicopter, stepped one physics step a frame.
/// The ground is on the blocking layer, so the helicopter's ground probe sees it as ground.
/// </summary>
internal sealed class HelicopterFlightWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    public HelicopterFlightWorld()
    {
        Service = GameWorld.Service(frameTime: FrameTime);
        World = Service.AddClient("pilot");
        Service.JoinAll("flight", new RoomOptions { MaxPlayers = 4 });
        using (World.Enter())
        {
            using (World.BeginConstruction())
            {
                var ground = new SceneObject(World, "Ground") { Layer = IsInsideObject.BlockingLayer };
                ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
            }

            World.Instantiate(TemplateNames.PlayerCanvas);
            Root = World.Network.InstantiateRoomObject(HelicopterTemplate.Name, new Vector3(0f, 0.02f, 0f), Quaternion.Identity)!;
            Heli = Root.GetComponent<HelicopterController>()!;
            Body = Root.GetComponent<RigidBody>()!;
            Character = World.Network.Instantiate(TemplateNames.MyPlayer, Point(VehicleNames.Respawn), Quaternion.Identity, 0)!;
        }

        Step(10);
    }

    public LocalRoomService Service { get; }

    public World World { get; }

    public SceneObject Root { get; }

    public SceneObject Character { get; }

    public HelicopterController Heli { get; }

    public RigidBody Body { get; }

    public HeliRotorController Main => Heli.MainRotorController!;

    public HeliRotorController Tail => Heli.SubRotorController!;

    public float Height => Body.Position.Y;

    /// <summary>Heading in degrees, 0 along +Z and growing towards +X.</summary>
    public float Yaw => MathF.Atan2(Root.Transform.Forward.X, Root.Transform.Forward.Z) * 180f / MathF.PI;

    /// <summary>The nose's angle below the horizon, in degrees.</summary>
    public float NoseDown => -MathF.Asin(Math.Clamp(Root.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    public void Step(int frames = 1) => Service.Step(frames);

    public bool StepUntil(Func<bool> condition, int maxFrames) => Service.StepUntil(condition, maxFrames);

    public Vector3 Point(string child) => Game.Util.FindObject.Find(Root, child)!.Transform.Position;

    public void Do(Action action)
    {
        using var scope = World.Enter();
        action();
    }

    /// <summary>Gets in through the seat, as the enter button would.</summary>
    public void GetIn()
    {
        Assert.Same(Character, Heli.curPlayer);
        Do(Heli.GetInHeli);
        Assert.True(Heli.CAN_DRIVE);
    }

    public void Hold(Action<bool> flag, int steps)
    {
        Do(() => flag(true));
        Step(steps);
        Do(() => flag(false));
    }

    public static void Up(bool on) => ControlPanel.up = on;

    public static void Down(bool on) => ControlPanel.down = on;

    public static void Forward(bool on) => ControlPanel.forward = on;

    public static void Back(bool on) => ControlPanel.back = on;

    public static void Left(bool on) => ControlPanel.left = on;

    public static void Right(bool on) => ControlPanel.right = on;

    /// <summary>Climbs with up alone until the probe lets go of the ground, then holds the engine at <paramref name="force"/>.</summary>
    public void TakeOff(float force)
    {
        GetIn();
        Do(() => ControlPanel.up = true);
        Assert.True(StepUntil(() => Heli.EngineForce >= force, 2000), "engine force reached");
        Do(() => ControlPanel.up = false);
        Assert.True(StepUntil(() => Height > 3f && !Heli.IsOnGround, 2000), "off the ground");
    }

    public void AssertNoErrors() => Service.AssertNoErrors();

    public void Dispose() => Service.Dispose();
}
