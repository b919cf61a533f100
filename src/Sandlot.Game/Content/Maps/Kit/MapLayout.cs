using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>
/// A whole map as plain data: terrain, how the terrain is painted, static parts, spawn and bonus points, the scene
/// camera and the air. <see cref="MapSceneBuilder"/> turns it into scene objects.
/// </summary>
internal sealed class MapLayout(string name, HeightField terrain, Func<Vector3, float, Color> paintTerrain, MapAtmosphere atmosphere)
{
    public string Name { get; } = name;

    public HeightField Terrain { get; } = terrain;

    /// <summary>The colour of one terrain triangle from its centre and how much its normal points up (1 = flat).</summary>
    public Func<Vector3, float, Color> PaintTerrain { get; } = paintTerrain;

    public MapAtmosphere Atmosphere { get; } = atmosphere;

    public List<MapPart> Parts { get; } = [];

    /// <summary>What the map's palette colours are made of, for the impacts shots show on its parts; a colour not listed is a hard built surface.</summary>
    public Dictionary<Color, ImpactSurface> Materials { get; } = [];

    public List<SpawnPose> Spawns { get; } = [];

    public List<Vector3> Bonuses { get; } = [];

    public Vector3 CameraPosition { get; set; } = new(-60f, 40f, -60f);

    public Vector3 CameraTarget { get; set; } = Vector3.Zero;

    public ImpactSurface SurfaceOf(Color color) => Materials.TryGetValue(color, out var surface) ? surface : ImpactSurface.Stone;

    /// <summary>Names what each of these colours is made of.</summary>
    public void Made(ImpactSurface surface, params ReadOnlySpan<Color> colors)
    {
        foreach (var color in colors)
        {
            Materials[color] = surface;
        }
    }
}
