namespace Sandlot.Engine.Physics;

/// <summary>How the friction of two touching materials becomes the friction of their contact.</summary>
public enum FrictionCombine
{
    /// <summary>The physics engine's own rule.</summary>
    Engine,

    /// <summary>The lower of the two: a character that drives its own speed does not drag on the ground.</summary>
    Minimum,

    Average,

    Multiply,

    Maximum,
}
