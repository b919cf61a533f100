using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Weapons.Impacts;

/// <summary>
/// Which surface a shot struck: bodies by their tag; anything that names its material (a map part of wood, metal or
/// leaves, a prop) by that; vehicles as metal, other props by their kind; the map's terrain by the map's ground (the
/// same ground its footsteps sound like), and any other map part as a hard built surface.
/// </summary>
public static class ImpactSurfaces
{
    /// <summary>The name the map's height-field object carries.</summary>
    public const string TerrainName = "Terrain";

    public const string DustParticle = "HitParticle";
    public const string BloodParticle = "BloodParticle";
    public const string MetalParticle = "HitMetalParticle";
    public const string StoneParticle = "HitStoneParticle";
    public const string WoodParticle = "HitWoodParticle";
    public const string SnowParticle = "HitSnowParticle";
    public const string FoliageParticle = "HitFoliageParticle";

    public static ImpactSurface Of(SceneObject target, string map)
    {
        if (target.CompareTag(Tags.Player))
        {
            return ImpactSurface.Flesh;
        }

        if (target.GetComponent<SurfaceMaterial>() is { } material)
        {
            return material.surface;
        }

        if (target.CompareTag(Tags.Vehicle) || target.CompareTag(Tags.Car))
        {
            return ImpactSurface.Metal;
        }

        if (target.CompareTag(Tags.Prop))
        {
            return target.GetComponent<Prop>() is { prop_type: PropType.Explode } ? ImpactSurface.Metal : ImpactSurface.Wood;
        }

        return target.Name == TerrainName ? Ground(map) : ImpactSurface.Stone;
    }

    /// <summary>A map's open ground: snow, built-up hard floors, or earth and grass.</summary>
    public static ImpactSurface Ground(string map) => map switch
    {
        SceneNames.Snow => ImpactSurface.Snow,
        SceneNames.Construct or SceneNames.Construct_2 or SceneNames.Builders => ImpactSurface.Stone,
        _ => ImpactSurface.Ground,
    };

    /// <summary>The effect template for a surface a call names; values no client knows fall back to dust.</summary>
    public static string TemplateFor(int surface) => (ImpactSurface)surface switch
    {
        ImpactSurface.Flesh => BloodParticle,
        ImpactSurface.Metal => MetalParticle,
        ImpactSurface.Stone => StoneParticle,
        ImpactSurface.Wood => WoodParticle,
        ImpactSurface.Snow => SnowParticle,
        ImpactSurface.Foliage => FoliageParticle,
        _ => DustParticle,
    };
}
