namespace Sandlot.Engine.Physics;

/// <summary>The local axis a capsule or cylinder collider runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
