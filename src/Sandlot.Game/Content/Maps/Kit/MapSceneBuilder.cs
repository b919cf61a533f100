/*
 * Creates the scene objects of one map from a filled MapLayout, which it only reads, and returns
 * the handles a match needs. Build drives the work: lighting first, then terrain and parts under a
 * Map object, then spawn and bonus points under roots of their own, and the camera last. One
 * colour-to-material dictionary goes through the terrain and part steps, so equal colours share a
 * material. Collider creation sits behind two partial methods that work on the objects made here.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Turns a map layout into the scene: static terrain and parts, their colliders, spawn and bonus points, camera and air.</summary>
internal static partial class MapSceneBuilder
{
    // Fewer facets than the engine's sphere: crowns and boulders read as low-poly, and cost a third of the triangles.
    private static readonly Lazy<Mesh> s_facetedSphere = new(() => Mesh.CreateSphere(0.5f, 8, 5));

    public static MapSceneInfo Build(World world, MapLayout layout)
    {
        ApplyAtmosphere(world.Rendering.Lighting, layout.Atmosphere);
        var materials = new Dictionary<Color, Material>();
        var map = new SceneObject(world, "Map");
        BuildTerrain(world, map.Transform, layout, materials);
        var parts = new SceneObject(world, "Static", map.Transform).Transform;
        for (var i = 0; i < layout.Parts.Count; i++)
        {
            // The surface is looked up by colour, not stored on the part, so two parts of one
            // colour always share it; a colour never registered through Made gives Stone.
            BuildPart(world, parts, layout.Parts[i], layout.SurfaceOf(layout.Parts[i].Color), materials);
        }

        var spawnRoot = new SceneObject(world, "SpawnPoints").Transform;
        var spawns = new Transform[layout.Spawns.Count];
        for (var i = 0; i < spawns.Length; i++)
        {
            var point = new SceneObject(world, "SpawnPoint", spawnRoot).Transform;
            // The yaw comes ready from the layout: for x = 10, z = 0 SpawnAt stores -90 degrees,
            // which looks along -X to the middle.
            point.SetPositionAndRotation(layout.Spawns[i].Position, MathEx.Euler(0f, layout.Spawns[i].Yaw, 0f));
            spawns[i] = point;
        }

        var bonusRoot = new SceneObject(world, "BonusPoints").Transform;
        var bonuses = new Transform[layout.Bonuses.Count];
        for (var i = 0; i < bonuses.Length; i++)
        {
            var point = new SceneObject(world, "BonusPoint", bonusRoot).Transform;
            point.Position = layout.Bonuses[i];
            bonuses[i] = point;
        }

        var camera = new SceneObject(world, "SceneCamera") { Tag = Tags.MainCamera };
        camera.Transform.Position = layout.CameraPosition;
        // LookAt aims from the current position, so the position must be set first.
        camera.Transform.LookAt(layout.CameraTarget);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        lens.FarClip = 500f;
        return new MapSceneInfo(layout.Name, spawns, bonuses, camera, layout.Terrain.HeightAt);
    }

    /// <summary>
    /// Fog is switched on and the shadow distance is 90 for every map; the other values come from
    /// the layout's atmosphere.
    /// </summary>
    private static void ApplyAtmosphere(SceneLighting lighting, MapAtmosphere air)
    {
        lighting.SkyColor = air.Sky;
        lighting.SunDirection = air.SunDirection;
        lighting.SunColor = air.SunColor;
        lighting.SunIntensity = air.SunIntensity;
        lighting.AmbientColor = air.Ambient;
        lighting.FogEnabled = true;
        lighting.FogColor = air.Fog;
        lighting.FogStart = air.FogStart;
        lighting.FogEnd = air.FogEnd;
        lighting.ShadowDistance = 90f;
    }

    private static void BuildTerrain(World world, Transform map, MapLayout layout, Dictionary<Color, Material> materials)
    {
        var field = layout.Terrain;
        var terrain = new SceneObject(world, ImpactSurfaces.TerrainName, map);
        // The colour bands are children of this object and the collider is attached to it, so this
        // one offset places both.
        terrain.Transform.Position = new Vector3(field.Origin, 0f, field.Origin);
        foreach (var (color, mesh) in TerrainMesh.Build(field, layout.PaintTerrain))
        {
            var band = new SceneObject(world, "TerrainBand", terrain.Transform);
            var renderer = band.AddComponent<MeshRenderer>().Set(mesh, MaterialFor(materials, color));
            renderer.IsStatic = true;
            renderer.CastsShadows = false;
        }

        AddTerrainCollider(terrain, field);
    }

    private static void BuildPart(World world, Transform parent, MapPart part, ImpactSurface surface, Dictionary<Color, Material> materials)
    {
        var obj = new SceneObject(world, PartName(part.Kind), parent);
        obj.Transform.SetLocalPositionAndRotation(part.Position, part.Orientation);
        // Meshes and colliders are unit-sized and the scale carries the full size: a cylinder part
        // of 2 by 5 by 2 gets a collider box of 1.6 by 5 by 1.6.
        obj.Transform.LocalScale = part.Size;
        if (part.Visible)
        {
            obj.AddComponent<MeshRenderer>().Set(MeshFor(part.Kind), MaterialFor(materials, part.Color)).IsStatic = true;
        }

        // Independent of visibility: Boundary walls collide without a mesh, while a crane's cables
        // are drawn without a collider.
        if (part.Collides)
        {
            AddCollider(obj, part.Kind);

            // Only what differs from the hard built default carries its material.
            if (surface != ImpactSurface.Stone)
            {
                obj.AddComponent<SurfaceMaterial>().surface = surface;
            }
        }
    }

    private static Mesh MeshFor(PartKind kind) => kind switch
    {
        PartKind.Cylinder => Mesh.Cylinder,
        PartKind.Cone => Mesh.Cone,
        PartKind.Sphere => s_facetedSphere.Value,
        _ => Mesh.Box,
    };

    private static string PartName(PartKind kind) => kind switch
    {
        PartKind.Cylinder => "Cylinder",
        PartKind.Cone => "Cone",
        PartKind.Sphere => "Sphere",
        _ => "Box",
    };

    private static Material MaterialFor(Dictionary<Color, Material> materials, Color color)
    {
        if (!materials.TryGetValue(color, out var material))
        {
            // Entries are only added, so the count before adding gives unique names within a
            // build: Map0, Map1 and so on.
            material = new Material($"Map{materials.Count}", color);
            materials.Add(color, material);
        }

        return material;
    }

    /// <summary>
    /// Calls to a partial void method vanish if it has no body, so losing the implementation would
    /// build a map without terrain collision and raise no error.
    /// </summary>
    static partial void AddTerrainCollider(SceneObject terrain, HeightField field);

    static partial void AddCollider(SceneObject obj, PartKind kind);
}
