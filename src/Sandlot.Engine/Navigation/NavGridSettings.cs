namespace Sandlot.Engine.Navigation;

/// <summary>How a <see cref="NavGrid"/> samples the world: cell size and what a walker can climb and fit under.</summary>
public sealed record NavGridSettings
{
    /// <summary>Width of a square cell.</summary>
    public float CellSize { get; init; } = 1f;

    /// <summary>
    /// The most a floor may rise or fall over a quarter of a cell (a third more on a diagonal): ramps up to about 34°
    /// and steps up to this are walked, stairs a walker cannot climb are not.
    /// </summary>
    public float MaxStep { get; init; } = 0.17f;

    /// <summary>Floors whose normal is flatter than this (its up component) are walkable.</summary>
    public float MinFloorNormalY { get; init; } = 0.7f;

    /// <summary>Free height a walker needs above a floor.</summary>
    public float Clearance { get; init; } = 1.8f;

    /// <summary>Heights above the floor at which walls between two cells are looked for.</summary>
    public float KneeHeight { get; init; } = 0.6f;

    public float ChestHeight { get; init; } = 1.3f;

    /// <summary>Radius of the ball swept between floors at knee and chest height to find walls, rails and posts.</summary>
    public float WalkerRadius { get; init; } = 0.25f;

    /// <summary>Floors kept one above another in a cell (a deck over the ground, a bridge over a pit).</summary>
    public int MaxLayers { get; init; } = 3;
}
