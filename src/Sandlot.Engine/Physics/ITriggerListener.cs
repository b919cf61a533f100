namespace Sandlot.Engine.Physics;

/// <summary>
/// A component that hears when a trigger collider on its object (or its body) meets another collider.
/// Called in the contact reports after each physics step; implement only the calls you need.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEntered(Collider other)
    {
    }

    void OnTriggerStaying(Collider other)
    {
    }

    void OnTriggerLeft(Collider other)
    {
    }
}
