/*
 * Keys a contact pair by identity hash, lower first: colliders hashed 7 and 3 give one key in
 * either order.
 */
namespace Sandlot.Engine.Physics;

internal readonly record struct PairKey(Collider A, Collider B)
{
    public static PairKey Of(Collider a, Collider b) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) <= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) ? new PairKey(a, b) : new PairKey(b, a);
}
