/*
 * Counts the trigger and collision callbacks made on its object and keeps details of the latest
 * ones, so tests can step the world and then assert on them. Enters and leaves also go, in order
 * of arrival, into a shared text list; stays are only counted, which keeps that list short.
 */
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Records the trigger and collision reports its object receives.</summary>
internal sealed class Recorder : Component, ICollisionListener, ITriggerListener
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

    /// <summary>
    /// Set on enter only, so it keeps the impact velocity while later stays go on updating the
    /// normal.
    /// </summary>
    public System.Numerics.Vector3 LastRelativeVelocity { get; private set; }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        TriggerEnters++;
        Events.Add("trigger enter " + other.Name);
    }

    void ITriggerListener.OnTriggerStaying(Collider other) => TriggerStays++;

    void ITriggerListener.OnTriggerLeft(Collider other)
    {
        TriggerLeaves++;
        Events.Add("trigger leave " + other.Name);
    }

    void ICollisionListener.OnCollisionEntered(Collision collision)
    {
        CollisionEnters++;
        LastCollision = collision;
        LastRelativeVelocity = collision.RelativeVelocity;
        // A report can arrive without contact points; the guard avoids reading index 0 then, and
        // the previous normal stays in place.
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }

        Events.Add("collision enter " + collision.Collider.Name);
    }

    void ICollisionListener.OnCollisionStaying(Collision collision)
    {
        CollisionStays++;
        if (collision.ContactCount > 0)
        {
            LastNormal = collision.GetContact(0).Normal;
        }
    }

    /// <summary>
    /// The last collision is left as it was, so it still describes the latest enter.
    /// </summary>
    void ICollisionListener.OnCollisionLeft(Collision collision)
    {
        CollisionLeaves++;
        Events.Add("collision leave " + collision.Collider.Name);
    }
}
