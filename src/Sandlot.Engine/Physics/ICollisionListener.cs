namespace Sandlot.Engine.Physics;

/// <summary>
/// A component that hears when a collider on its object (or its body) touches another solid collider.
/// Called in the contact reports after each physics step; implement only the calls you need.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEntered(Collision collision)
    {
    }

    void OnCollisionStaying(Collision collision)
    {
    }

    void OnCollisionLeft(Collision collision)
    {
    }
}
