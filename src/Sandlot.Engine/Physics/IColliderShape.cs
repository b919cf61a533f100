namespace Sandlot.Engine.Physics;

/// <summary>A Jitter2 shape that knows the engine collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
