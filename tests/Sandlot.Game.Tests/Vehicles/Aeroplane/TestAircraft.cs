/*
 * Builds a small physics world with one aircraft in it and exposes the body and controller, so
 * that tests can set a state, run frames and read the result. The constructor creates the world,
 * registers the input names, builds the ground and aircraft inside one construction scope, and
 * then runs a single frame. A new aircraft is parked with its engine off until TakeOver is called.
 * Stepping, logging and disposal are passed on to the TestWorld it owns, so each instance must be
 * disposed.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles.Aeroplane;

/// <summary>
/// A world with one box-shaped aircraft carrying the flight model, over flat ground whose top is at the given height
/// (none when null), stepped at one physics step a frame. The box slides without friction, standing in for wheels;
/// the configure callback adds components (a pilot, an input variant) to it.
/// </summary>
internal sealed class TestAircraft : IDisposable
{
    public const float FrameTime = 0.02f;
    /// <summary>
    /// Distance from the body's centre to its underside: a plane resting on ground at height 0 has
    /// its centre at 0.25.
    /// </summary>
    public const float HalfHeight = 0.25f;

    /// <summary>
    /// With the minimum rule the lower friction of the two touching surfaces counts, so this zero
    /// wins whatever the ground's material is.
    /// </summary>
    private static readonly PhysicsMaterial Slippery = new(0f, 0f) { FrictionCombine = FrictionCombine.Minimum };

    private readonly TestWorld _test;

    public TestAircraft(
        Vector3 position,
        Quaternion? rotation = null,
        Vector3 velocity = default,
        bool gravity = true,
        float? groundHeight = 0f,
        float drag = 0.1f,
        float angularDrag = 0.1f,
        Action<SceneObject>? configure = null)
    {
        _test = new TestWorld("flight", frameTime: FrameTime);
        // Registered before the configure callback runs, so an input component added there finds
        // these names in place.
        World.Input.RegisterAxis(InputNames.Horizontal);
        World.Input.RegisterAxis(InputNames.Vertical);
        World.Input.RegisterAxis(InputNames.MouseX);
        World.Input.RegisterAxis(InputNames.MouseY);
        World.Input.RegisterButton(InputNames.Fire1);
        using (World.BeginConstruction())
        {
            if (groundHeight is { } top)
            {
                var ground = new SceneObject(World, "Ground");
                // The slab is 1 thick and placed by its centre, so half of that is taken off to
                // bring its top to the requested height.
                ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 4000f);
            }

            Root = new SceneObject(World, "Aeroplane");
            Root.Transform.Position = position;
            Root.Transform.Rotation = rotation ?? Quaternion.Identity;
            var box = Root.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, HalfHeight * 2f, 4f);
            box.Material = Slippery;
            Body = Root.AddComponent<RigidBody>();
            Body.Mass = 1f;
            // The flight model builds on this value: a start of 0.1 becomes 0.2 at speed 100.
            Body.Drag = drag;
            Body.AngularDrag = angularDrag;
            Body.UseGravity = gravity;
            Body.Velocity = velocity;
            Controller = Root.AddComponent<AeroplaneController>();
            // Runs last, when the body and controller are already on the object, but still inside
            // the construction scope and before the first frame.
            configure?.Invoke(Root);
        }

        _test.Step();
    }

    public World World => _test.World;

    public MemoryLogSink Log => _test.Log;

    public SceneObject Root { get; }

    public RigidBody Body { get; }

    public AeroplaneController Controller { get; }

    /// <summary>
    /// The nose points along local +Z, so with no rotation a velocity of (0, 0, v) is straight
    /// flight.
    /// </summary>
    public Vector3 Nose => Vector3.Transform(Vector3.UnitZ, Body.Rotation);

    public Vector3 RightWing => Vector3.Transform(Vector3.UnitX, Body.Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Body.Rotation);

    /// <summary>What the seat does when a pilot gets in and starts the engine.</summary>
    public TestAircraft TakeOver()
    {
        // Both calls are needed: while parked is set drag is held at 2, and without Reset the
        // throttle keeps running down.
        Controller.parked = false;
        Controller.Reset();
        return this;
    }

    public void Step(int frames = 1) => _test.Step(frames);

    public void StepSeconds(float seconds) => _test.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames) => _test.StepUntil(condition, maxFrames);

    public int Errors => Log.Count(LogLevel.Error);

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
