using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Static colliders (no rigid body) for the terrain and the solid parts, sized by their objects' scale.</summary>
internal static partial class MapSceneBuilder
{
    static partial void AddTerrainCollider(SceneObject terrain, HeightField field) =>
        terrain.AddComponent<TerrainCollider>().SetHeights(field.Heights.ToArray(), field.Count, field.Count, field.CellSize);

    static partial void AddCollider(SceneObject obj, PartKind kind)
    {
        // Round parts get boxes inside their outline: the cylinder collider's height and radius reach Jitter2 swapped.
        obj.AddComponent<BoxCollider>().Size = kind switch
        {
            PartKind.Cylinder => new Vector3(0.8f, 1f, 0.8f),
            PartKind.Cone => new Vector3(0.5f, 1f, 0.5f),
            PartKind.Sphere => new Vector3(0.8f),
            _ => Vector3.One,
        };
    }
}
