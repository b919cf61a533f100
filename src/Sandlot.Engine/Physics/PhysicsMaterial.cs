namespace Sandlot.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Jitter2 keeps friction and bounciness per body, so a body takes them from
/// its first collider that has a material; a contact combines the two bodies' values.
/// </summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial()
    {
    }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The default surface: friction 0.6, no bounce.</summary>
    public static PhysicsMaterial Default { get; } = new(0.6f, 0f);

    public string Name { get; init; } = "material";

    /// <summary>Friction coefficient, 0 or more.</summary>
    public float Friction { get; init; } = 0.6f;

    /// <summary>Restitution from 0 (no bounce) to 1 (full bounce).</summary>
    public float Bounciness { get; init; }

    /// <summary>How this material's friction meets another's; when both name a rule, the one listed first in <see cref="Physics.FrictionCombine"/> wins.</summary>
    public FrictionCombine FrictionCombine { get; init; }
}
