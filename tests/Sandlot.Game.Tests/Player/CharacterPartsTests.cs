/*
 * Tests two small character parts in bare worlds, without a match: the name plate's turn away from
 * the camera and the zone that tells whether something blocks a vehicle's exit point. The plate is
 * checked after single steps, since it must follow the camera at once. The zone tests place boxes
 * by position and step a few frames, so that the physics can report the overlap before the flag is
 * read.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;

namespace Sandlot.Game.Tests.Player;

/// <summary>The name plate's turning and the vehicles' inside-object zone.</summary>
public sealed class CharacterPartsTests
{
    [Fact]
    public void The_name_plate_turns_its_back_to_the_main_camera_and_stays_put_without_one()
    {
        using var test = new TestWorld(new WorldOptions { Name = "plate" });
        var world = test.World;
        var plate = new SceneObject(world, "Plate");
        plate.Transform.Position = new Vector3(0f, 2f, 0f);
        plate.AddComponent<NickName>();
        // A turn of 30 degrees differs from the default rotation, so a plate reset to no turn
        // would be noticed.
        var turn = MathEx.Euler(0f, 30f, 0f);
        plate.Transform.Rotation = turn;
        world.Step(1);
        Assert.True(MathEx.Angle(turn, plate.Transform.Rotation) < 0.01f, "without a main camera the plate keeps its turn");

        var camera = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Engine.Rendering.Camera>();
        // The second place shows that the plate follows a camera that moves. For the first, the
        // plate at (0, 2, 0) must face along (−3, −2, 5), which is about (−0.49, −0.32, 0.81) at
        // length one.
        foreach (var at in new[] { new Vector3(3f, 4f, -5f), new Vector3(-8f, 0f, 1f) })
        {
            camera.Transform.Position = at;
            world.Step(1);
            var away = Vector3.Normalize(plate.Transform.Position - at);
            Assert.True(Vector3.Distance(away, plate.Transform.Forward) < 1e-4f, $"{plate.Transform.Forward} faces {away}");
        }
    }

    private sealed class Zone : IDisposable
    {
        private readonly TestWorld _test = new("zone", frameTime: 0.02f);

        /// <summary>An exit point of a parked vehicle: a small trigger on a kinematic body, on the ground or just above it.</summary>
        public Zone(bool onGround)
        {
            var terrain = new SceneObject(World, "Terrain");
            terrain.Transform.Position = new Vector3(-20f, 0f, -20f);
            // All four heights are zero, giving flat ground at height 0, and the shift by −20 puts
            // the middle of the 40-wide square under the origin.
            terrain.AddComponent<TerrainCollider>().SetHeights(new float[4], 2, 2, 40f);

            var probe = new SceneObject(World, "ExitPoint");
            // The trigger is 1 high, so at 0.4 it reaches from −0.1 to 0.9 and cuts the ground,
            // while at 1.2 it spans 0.7 to 1.7 and touches nothing.
            probe.Transform.Position = new Vector3(0f, onGround ? 0.4f : 1.2f, 0f);
            probe.AddComponent<RigidBody>().IsKinematic = true;
            var box = probe.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 1f, 1f);
            box.IsTrigger = true;
            Inside = probe.AddComponent<IsInsideObject>();
        }

        public World World => _test.World;

        public MemoryLogSink Log => _test.Log;

        public IsInsideObject Inside { get; }

        public void Step(int frames = 5) => _test.Step(frames);

        public void Dispose() => _test.Dispose();

        public SceneObject Other(string tag, int layer)
        {
            var other = new SceneObject(World, "Other") { Tag = tag, Layer = layer };
            // Starts 30 away, clear of the zone, so a test can first read false. Its height of 1.8
            // about 1 leaves 0.1 of air above the ground.
            other.Transform.Position = new Vector3(30f, 1f, 0f);
            other.AddComponent<RigidBody>().IsKinematic = true;
            other.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.8f, 2f);
            return other;
        }
    }

    [Fact]
    public void A_zone_overlapping_only_the_terrain_reads_false()
    {
        using var zone = new Zone(onGround: true);
        zone.Step(1);
        // The flag is set by hand first, so the zone has to clear it itself; a flag that was never
        // updated would fail here.
        zone.Inside.InsideObject = true;
        zone.Step();
        Assert.False(zone.Inside.InsideObject);
    }

    /// <summary>
    /// Tag and layer each suffice alone: the car and the prop are on layer 0, and the blocking
    /// layer comes without a tag. A player on layer 0 meets neither condition.
    /// </summary>
    [Theory]
    [InlineData(Tags.Car, 0, true)]
    [InlineData(Tags.Prop, 0, true)]
    [InlineData("Untagged", IsInsideObject.BlockingLayer, true)]
    [InlineData(Tags.Player, 0, false)]
    public void The_zone_reads_true_only_while_a_car_a_prop_or_layer_9_is_in_it(string tag, int layer, bool inside)
    {
        using var zone = new Zone(onGround: false);
        zone.Step();
        Assert.False(zone.Inside.InsideObject);

        var other = zone.Other(tag, layer);
        zone.Step();
        Assert.False(zone.Inside.InsideObject);

        // At 0.5 the box covers −0.5 to 1.5 along X and so takes in the zone's whole width.
        other.Transform.Position = new Vector3(0.5f, 1f, 0f);
        zone.Step();
        Assert.Equal(inside, zone.Inside.InsideObject);

        // The object is moved out, not destroyed, so the flag must fall again through the overlap
        // ending.
        other.Transform.Position = new Vector3(30f, 1f, 0f);
        zone.Step();
        Assert.False(zone.Inside.InsideObject);
        Assert.Equal(0, zone.Log.Count(LogLevel.Error));
    }
}
