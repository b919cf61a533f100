namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>What the owner does while a copy is watched.</summary>
public enum CopyScript
{
    /// <summary>Runs, turns both ways, stops and starts again, and jumps.</summary>
    OnFoot,

    /// <summary>Drives a car at full throttle on a flat floor, weaving once it is fast.</summary>
    Driving,
}
