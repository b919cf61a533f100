using Sandlot.Engine.Effects;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Weapons;

/// <summary>
/// Fills the world's effect pool when a map loads, so a match's shots take impacts, rockets and grenades from it
/// instead of building their first copies in play. The counts cover a full room of bots firing at once (bot-load
/// still built some with half of these): the map's own ground and bodies are struck most; a copy is busy for about half a second, a rocket for its flight and blast.
/// </summary>
public sealed class EffectWarmUp : Component
{
    public const int GroundImpacts = EffectPool.MaxPerTemplate;
    public const int BodyImpacts = EffectPool.MaxPerTemplate;
    public const int OtherImpacts = 16;
    public const int BuiltImpacts = 32;
    public const int Projectiles = 8;
    public const int Blasts = 4;

    // Outside the scene's construction, so a round built ahead gets its body before it is parked.
    protected override void OnFirstActive() => Warm(World, World.ActiveSceneName);

    public static void Warm(World world, string map)
    {
        var ground = ImpactSurfaces.TemplateFor((int)ImpactSurfaces.Ground(map));
        Fill(world, ground, GroundImpacts);
        Fill(world, ImpactSurfaces.BloodParticle, BodyImpacts);
        Fill(world, ImpactSurfaces.StoneParticle, BuiltImpacts);
        Fill(world, ImpactSurfaces.DustParticle, OtherImpacts);
        Fill(world, ImpactSurfaces.MetalParticle, OtherImpacts);
        Fill(world, ImpactSurfaces.WoodParticle, OtherImpacts);
        Fill(world, ImpactSurfaces.FoliageParticle, OtherImpacts);
        Fill(world, TemplateNames.Rocket, Projectiles);
        Fill(world, TemplateNames.GrenadeLauncherAmmo, Projectiles);
        Fill(world, PropTemplates.Explosion, Blasts);
    }

    // Warming tops up, so the ground's larger count stands where it is also one of the others.
    private static void Fill(World world, string template, int count)
    {
        if (world.Templates.Contains(template))
        {
            world.Effects.Warm(template, count);
        }
    }
}
