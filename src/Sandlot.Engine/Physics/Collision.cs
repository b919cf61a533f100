namespace Sandlot.Engine.Physics;

/// <summary>A contact between two colliders, as reported to collision callbacks.</summary>
public sealed class Collision
{
}
