/*
 * Checks how a struck object is sorted into an impact surface, and how a surface number leads to
 * the effect template that shows it. Three theories hand ImpactSurfaces.Of an object and a map
 * name, with the object built bare, given a tag and perhaps a Prop, or made from a registered prop
 * template. The last theory asks ImpactSurfaces.TemplateFor for a name and then instantiates it,
 * so a name without a registered template fails as well. Every case creates its own TestWorld and
 * enters it before making objects, so no state passes between cases.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons.Impacts;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>What a shot's impact shows by the surface struck, and that every surface has an effect every client can build.</summary>
public sealed class ImpactSurfaceTests
{
    [Theory]
    [InlineData(SceneNames.Field, ImpactSurface.Ground)]
    [InlineData(SceneNames.Desert, ImpactSurface.Ground)]
    [InlineData(SceneNames.Snow, ImpactSurface.Snow)]
    [InlineData(SceneNames.Construct, ImpactSurface.Stone)]
    [InlineData(SceneNames.Construct_2, ImpactSurface.Stone)]
    [InlineData(SceneNames.Builders, ImpactSurface.Stone)]
    public void The_terrain_strikes_as_the_maps_ground(string map, ImpactSurface expected)
    {
        using var test = new TestWorld(new WorldOptions { Seed = 1 });
        var world = test.World;
        using var scope = world.Enter();
        // The object carries nothing but the terrain's name, so the map name alone has to decide
        // between Ground, Snow and Stone.
        Assert.Equal(expected, ImpactSurfaces.Of(new SceneObject(world, ImpactSurfaces.TerrainName), map));
    }

    [Theory]
    [InlineData(Tags.Player, null, ImpactSurface.Flesh)]
    [InlineData(Tags.Vehicle, null, ImpactSurface.Metal)]
    [InlineData(Tags.Car, null, ImpactSurface.Metal)]
    [InlineData(Tags.Prop, PropType.Explode, ImpactSurface.Metal)]
    [InlineData(Tags.Prop, PropType.Default, ImpactSurface.Wood)]
    [InlineData("Untagged", null, ImpactSurface.Stone)]
    public void Bodies_vehicles_props_and_built_parts_strike_by_what_they_are(string tag, PropType? prop, ImpactSurface expected)
    {
        using var test = new TestWorld(new WorldOptions { Seed = 1 });
        var world = test.World;
        using var scope = world.Enter();
        var target = new SceneObject(world, "Box") { Tag = tag };
        // Rows with null get no Prop component, which leaves the tag to decide. Under the Prop tag
        // the kind decides: Explode gives Metal, Default gives Wood.
        if (prop is { } kind)
        {
            target.AddComponent<Prop>().prop_type = kind;
        }

        // The map only matters for the terrain: a wall on a field is still a hard surface.
        Assert.Equal(expected, ImpactSurfaces.Of(target, SceneNames.Field));
    }

    [Theory]
    [InlineData("Crate", ImpactSurface.Wood)]
    [InlineData("Plank", ImpactSurface.Wood)]
    [InlineData("Barrel", ImpactSurface.Metal)]
    [InlineData("Tyre", ImpactSurface.Ground)]
    [InlineData("BeachBall", ImpactSurface.Ground)]
    [InlineData("TrafficCone", ImpactSurface.Ground)]
    public void Each_prop_strikes_as_what_it_is_made_of(string template, ImpactSurface expected)
    {
        using var test = new TestWorld(new WorldOptions { Seed = 1 });
        var world = test.World;
        // Instantiate finds a template by name, so the props must be registered in this world
        // first.
        Game.Content.Props.PropTemplates.Register(world);
        using var scope = world.Enter();
        var prop = world.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        Assert.Equal(expected, ImpactSurfaces.Of(prop, SceneNames.Field));
    }

    [Theory]
    [InlineData(0, ImpactSurfaces.DustParticle)]
    [InlineData(1, ImpactSurfaces.BloodParticle)]
    [InlineData(2, ImpactSurfaces.MetalParticle)]
    [InlineData(3, ImpactSurfaces.StoneParticle)]
    [InlineData(4, ImpactSurfaces.WoodParticle)]
    [InlineData(5, ImpactSurfaces.SnowParticle)]
    [InlineData(6, ImpactSurfaces.FoliageParticle)]
    [InlineData(99, ImpactSurfaces.DustParticle)]
    [InlineData(-7, ImpactSurfaces.DustParticle)]
    public void Every_surface_a_call_names_builds_its_effect_and_unknown_values_show_dust(int surface, string template)
    {
        // 99 and -7 lie outside the surfaces 0 to 6 and must fall back to dust instead of
        // throwing.
        Assert.Equal(template, ImpactSurfaces.TemplateFor(surface));
        using var test = new TestWorld(new WorldOptions { Seed = 1 });
        var world = test.World;
        ShotEffects.Register(world);
        using var scope = world.Enter();
        var effect = world.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.NotNull(effect);
        Assert.Equal(template + "(Clone)", effect.Name);
        // Only the hard surfaces throw sparks.
        var sparks = (ImpactSurface)surface is ImpactSurface.Metal or ImpactSurface.Stone;
        // The check runs both ways: metal and stone must have a child named Sparks, and the other
        // rows, 99 and -7 included, must have none.
        Assert.Equal(sparks, FindObject.Find(effect, "Sparks") != null);
    }
}
