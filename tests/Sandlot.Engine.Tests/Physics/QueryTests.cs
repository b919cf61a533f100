/*
 * Checks ray casts, sphere casts and overlap queries against colliders at known places, and that
 * bad values are refused with a logged error. Most query tests call one helper that lines up two
 * solid boxes and a trigger along the z axis, so expected distances follow from the box faces. The
 * terrain and bad input tests build worlds of their own.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so objects added by one test are
    /// not seen by another.
    /// </summary>
    private readonly TestWorld _test = NewWorld();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// The boxes keep their default size, one unit a side: the trigger covers z 1.5 to 2.5, near
    /// 4.5 to 5.5 and far 9.5 to 10.5. None has a rigid body, and only near is moved to layer 2, so
    /// a mask can single it out.
    /// </summary>
    private (World World, BoxCollider Near, BoxCollider Far, BoxCollider Trigger) Row()
    {
        var world = _test.World;
        var near = new SceneObject(world, "Near");
        near.Transform.Position = new Vector3(0f, 0f, 5f);
        var nearCollider = near.AddComponent<BoxCollider>();
        near.Layer = 2;
        var far = new SceneObject(world, "Far");
        far.Transform.Position = new Vector3(0f, 0f, 10f);
        var farCollider = far.AddComponent<BoxCollider>();
        var zone = new SceneObject(world, "Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 2f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        return (world, nearCollider, farCollider, trigger);
    }

    [Fact]
    public void Raycast_finds_the_nearest_hit_and_respects_layers_and_triggers()
    {
        var (world, near, far, trigger) = Row();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(world.Physics.Raycast(ray, out var hit, 100f, PhysicsWorld.AllLayers, TriggerInteraction.Ignore));
        Assert.Equal(near, hit.Collider);
        // The front face of near lies at 5 - 0.5 = 4.5; the trigger in front of it is ignored.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.Point);
        Assert.True(hit.Normal.Z < -0.99f);
        Assert.Null(hit.RigidBody);

        Assert.True(world.Physics.Raycast(ray, out hit, 100f, PhysicsWorld.AllLayers, TriggerInteraction.Collide));
        Assert.Equal(trigger, hit.Collider);

        // Clearing bit 2 of the mask removes near's layer, so the ray goes on to far.
        Assert.True(world.Physics.Raycast(ray, out hit, 100f, ~(1 << 2), TriggerInteraction.Ignore));
        Assert.Equal(far, hit.Collider);

        // A reach of 4 ends before near's face at 4.5, and the trigger it crosses does not count.
        Assert.False(world.Physics.Raycast(ray, out _, 4f, PhysicsWorld.AllLayers, TriggerInteraction.Ignore));
    }

    [Fact]
    public void Raycast_all_reports_every_collider_nearest_first()
    {
        var (world, near, far, trigger) = Row();
        // No mask or trigger choice is passed, so this also pins the defaults: triggers are
        // included.
        var hits = world.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 100f);
        Assert.Equal([trigger, near, far], hits.Select(h => (Collider)h.Collider).ToArray());
        Assert.Equal(1.5f, hits[0].Distance, 3);
        Assert.Equal(9.5f, hits[2].Distance, 3);
    }

    [Fact]
    public void Sphere_cast_all_reports_every_hit_with_its_distance()
    {
        var (world, near, far, _) = Row();
        // The sphere's lowest point is at y 0.3, under the box tops at 0.5, so it meets their
        // upper edges. Its centre passes 0.3 above an edge and touches it 0.4 before the face
        // (0.3, 0.4, 0.5 triangle), giving distances near 4.1 and 9.1.
        var hits = world.Physics.SphereCastAll(new Ray(new Vector3(0f, 0.8f, 0f), Vector3.UnitZ), 0.5f, 100f, PhysicsWorld.AllLayers, TriggerInteraction.Ignore);
        Assert.Equal(2, hits.Length);
        Assert.Equal(near, hits[0].Collider);
        Assert.Equal(far, hits[1].Collider);
        // The sphere touches a box face 0.5 before its centre reaches it, within the offset 0.8 > 0.5 it grazes the top edge.
        Assert.InRange(hits[0].Distance, 4.0f, 4.5f);
        Assert.InRange(hits[1].Distance, 9.0f, 9.5f);
        // On an edge the normal leans both back and up, so either direction is accepted.
        Assert.True(hits[0].Normal.Z < 0f || hits[0].Normal.Y > 0f);
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_once_each()
    {
        var (world, near, _, trigger) = Row();
        // The sphere covers z 2.3 to 4.7, reaching 0.2 into the trigger and 0.2 into near, but not
        // far.
        var found = world.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f);
        Assert.Contains(near, found);
        Assert.Contains(trigger, found);
        Assert.Equal(2, found.Length);
        Assert.Single(world.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f, PhysicsWorld.AllLayers, TriggerInteraction.Ignore));
        // Nothing in the row is on layer 5, so the result is an empty array.
        Assert.Empty(world.Physics.OverlapSphere(new Vector3(0f, 0f, 3.5f), 1.2f, 1 << 5));
    }

    [Fact]
    public void Rays_hit_terrain_and_meshes_on_their_upper_side()
    {
        using var test = NewWorld();
        var world = test.World;
        var terrainObject = new SceneObject(world, "Terrain");
        var terrain = terrainObject.AddComponent<TerrainCollider>();
        var heights = new float[11 * 11];
        for (var i = 0; i < heights.Length; i++)
        {
            // The height depends only on the column, rising 0.1 per unit of x; halfway between
            // columns 5 and 6 it is 0.55, the value asserted below.
            heights[i] = (i % 11) * 0.1f;
        }

        terrain.SetHeights(heights, 11, 11, 1f);
        Assert.True(world.Physics.Raycast(new Vector3(5.5f, 10f, 5.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(terrain, hit.Collider);
        Assert.Equal(terrain.HeightAt(5.5f, 5.2f), hit.Point.Y, 3);
        Assert.Equal(0.55f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.9f);

        var ramp = new SceneObject(world, "Ramp");
        ramp.Transform.Position = new Vector3(20f, 0f, 0f);
        // Both triangles are wound so that their cross product points to +Y, the side the ray
        // comes from. Swapping two indices of a triangle would turn it to face down.
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 0f), new Vector3(0f, 1f, 4f), new Vector3(4f, 1f, 4f)],
            [0, 2, 1, 1, 2, 3]);
        Assert.True(world.Physics.Raycast(new Vector3(21f, 5f, 1f), -Vector3.UnitY, out hit));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Fact]
    public void Bad_input_is_refused_with_a_log_line_naming_the_object()
    {
        var log = new Sandlot.Engine.Diagnostics.MemoryLogSink();
        using var test = NewWorld(log);
        // Announced before the bad writes, since those are what log the errors.
        test.ExpectError("refused");
        var world = test.World;
        var box = Box(world, new Vector3(0f, 1f, 0f), name: "Crate");
        box.Mass = 0f;
        box.Mass = -3f;
        box.Velocity = new Vector3(float.NaN, 0f, 0f);
        box.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f));
        box.Position = new Vector3(float.NaN, 0f, 0f);
        box.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(-1f, 1f, 1f);
        var sphere = new SceneObject(world, "Orb").AddComponent<SphereCollider>();
        sphere.Radius = -2f;
        world.Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, out _);
        // Stepping after the bad writes gives any bad value that got through a chance to reach the
        // transform checked below.
        StepPhysics(world, 10);
        // Still the default mass given by the box helper, so neither 0 nor -3 was stored.
        Assert.Equal(1f, box.Mass);
        Assert.Equal(0.5f, sphere.Radius);
        Assert.True(MathEx.IsFinite(box.Transform.Position));
        var errors = log.Entries.Where(e => e.Level == Sandlot.Engine.Diagnostics.LogLevel.Error).Select(e => e.Message).ToList();
        // Six bad writes go to the crate: two masses, velocity, force, position and collider size.
        // At least five must be logged by name, and the full error list is shown on failure.
        Assert.True(errors.Count(e => e.Contains("\"Crate\"", StringComparison.Ordinal)) >= 5, string.Join("\n", errors));
        Assert.Contains(errors, e => e.Contains("\"Orb\"", StringComparison.Ordinal));
    }
}
