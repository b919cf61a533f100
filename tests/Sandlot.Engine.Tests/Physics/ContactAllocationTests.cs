using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Contacts and trigger overlaps that begin and end over and over allocate nothing once the world has warmed up.</summary>
public sealed class ContactAllocationTests
{
    [Fact]
    public void Contacts_and_trigger_overlaps_that_come_and_go_allocate_nothing_in_steady_state()
    {
        using var test = NewWorld();
        var world = test.World;
        var ground = Ground(world);
        var groundCount = ground.AddComponent<ContactCounter>();
        var zone = new SceneObject(world, "Zone");
        zone.Transform.Position = new Vector3(0f, 3f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 1f, 2f);
        trigger.IsTrigger = true;
        var zoneCount = zone.AddComponent<ContactCounter>();
        var box = Box(world, new Vector3(0f, 5f, 0f));
        box.SceneObject.AddComponent<ContactCounter>();

        // Each drop falls through the trigger and lands: one trigger enter and leave, one collision enter and leave.
        void Drop()
        {
            box.Position = new Vector3(0f, 5f, 0f);
            box.Velocity = Vector3.Zero;
            box.AngularVelocity = Vector3.Zero;
            StepPhysics(world, 60);
        }

        for (var i = 0; i < 5; i++)
        {
            Drop();
        }

        var (enters, leaves) = (groundCount.CollisionEnters, zoneCount.TriggerLeaves);
        // Counted per drop, not summed: the runtime now and then charges a thread a few KB of its own, while a
        // contact or overlap that builds anything allocates on every drop.
        var allocating = 0;
        for (var i = 0; i < 20; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Drop();
            allocating += GC.GetAllocatedBytesForCurrentThread() != before ? 1 : 0;
        }

        Assert.Equal(20, groundCount.CollisionEnters - enters);
        Assert.Equal(20, zoneCount.TriggerLeaves - leaves);
        Assert.True(allocating <= 2, $"{allocating} of 20 drops allocated");
    }

    private sealed class ContactCounter : Component, ICollisionListener, ITriggerListener
    {
        public int CollisionEnters { get; private set; }

        public int TriggerLeaves { get; private set; }

        void ICollisionListener.OnCollisionEntered(Collision collision) => CollisionEnters++;

        void ITriggerListener.OnTriggerLeft(Collider other) => TriggerLeaves++;
    }
}
