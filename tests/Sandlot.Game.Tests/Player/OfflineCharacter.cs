using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;
using Sandlot.Game.Player.Camera;
using Sandlot.Game.Tests.Support;

namespace Sandlot.Game.Tests.Player;

/// <summary>A world with flat ground, the HUD and one character of its own, stepped at 50 frames a second (one physics step a frame).</summary>
internal sealed class OfflineCharacter : IDisposable
{
    private readonly TestWorld _test;

    public const float FrameTime = 0.02f;

    /// <param name="beforeSpawn">Runs before the character exists, e.g. to set what the store has unlocked.</param>
    /// <param name="facing">The spawn rotation; the world's forward by default.</param>
    public OfflineCharacter(Action<World>? beforeSpawn = null, Quaternion? facing = null)
    {
        _test = GameWorld.Offline("offline", FrameTime);
        beforeSpawn?.Invoke(World);
        using (World.BeginConstruction())
        {
            var ground = new SceneObject(World, "Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        }

        World.Instantiate(TemplateNames.PlayerCanvas);
        Root = World.Instantiate(TemplateNames.MyPlayer, new Vector3(0f, 0.05f, 0f), facing ?? Quaternion.Identity)!;
        Controller = Root.GetComponent<PlayerMyController>()!;
        Health = Root.GetComponent<PlayerManager>()!;
        Step(5);
    }

    public World World => _test.World;

    public MemoryLogSink Log => _test.Log;

    public SceneObject Root { get; }

    public PlayerMyController Controller { get; }

    public PlayerManager Health { get; }

    public FreeLookCam Rig => Health.camera!.GetComponent<FreeLookCam>()!;

    public void Step(int frames = 1) => _test.Step(frames);

    /// <summary>Runs an action as the world's own code would, with the world current.</summary>
    public void Do(Action action) => _test.Do(action);

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();

    public float Yaw => MathF.Atan2(Root.Transform.Forward.X, Root.Transform.Forward.Z) * 180f / MathF.PI;
}
