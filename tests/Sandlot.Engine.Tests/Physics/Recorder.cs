using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Records the trigger and collision reports its object receives.</summary>
internal sealed class Recorder : Component
{
    public List<string> Events { get; } = [];

    public int TriggerEnters { get; private set; }

    public int TriggerStays { get; private set; }

    public int TriggerLeaves { get; private set; }

    public int CollisionEnters { get; private set; }

    public int CollisionStays { get; private set; }

    public int CollisionLeaves { get; private set; }

    public Collision? LastCollision { get; private set; }

    public System.Numerics.Vector3 LastNormal { get; private set; }

    public System.Numerics.Vector3 LastRelativeVelocity { get; private set; }

    protected internal override void OnTriggerEntered(Collider other)
    {
        TriggerEnters++;
        Events.Add("trigger enter " + other.Name);
    }

    protected internal override void OnTriggerStaying(Collider other) => TriggerStays++;

    protected internal override void OnTriggerLeft(Collider other)
    {
        TriggerLeaves++;
        Events.Add("trigger leave " + other.Name);
    }

    protected internal override void OnCollisionEntered(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision;
        LastRelativeVelocity = collision.RelativeVelocity;
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }

        Events.Add("collision enter " + collision.Collider.Name);
    }

    protected internal override void OnCollisionStaying(Collision collision)
    {
        CollisionStays++;
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }
    }

    protected internal override void OnCollisionLeft(Collision collision)
    {
        CollisionLeaves++;
        Events.Add("collision leave " + collision.Collider.Name);
    }
}
