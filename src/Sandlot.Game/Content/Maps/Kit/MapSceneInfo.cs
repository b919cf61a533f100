using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>What a freshly built map hands to the match: where players and bonuses appear, its camera, and its ground.</summary>
/// <param name="HeightAt">The walkable terrain height at a world x and z (the same surface the collider has).</param>
public sealed record MapSceneInfo(
    string MapName,
    Transform[] SpawnPoints,
    Transform[] BonusPoints,
    SceneObject SceneCamera,
    Func<float, float, float> HeightAt);
