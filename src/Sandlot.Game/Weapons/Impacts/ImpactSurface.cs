namespace Sandlot.Game.Weapons.Impacts;

/// <summary>What a shot struck, as the impact call carries it; 0 and 1 keep their old meaning (ground, a body).</summary>
public enum ImpactSurface
{
    Ground = 0,
    Flesh = 1,
    Metal = 2,
    Stone = 3,
    Wood = 4,
    Snow = 5,
    Foliage = 6,
}
