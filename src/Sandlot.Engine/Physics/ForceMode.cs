namespace Sandlot.Engine.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, acting over one physics step; mass matters.</summary>
    Force = 0,

    /// <summary>A continuous acceleration, acting over one physics step; mass does not matter.</summary>
    Acceleration = 5,

    /// <summary>An instant impulse in newton seconds; mass matters.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange = 2,
}
