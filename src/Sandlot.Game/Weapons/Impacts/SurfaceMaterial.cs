using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons.Impacts;

/// <summary>What an object is made of, for the impact a shot shows on it: set on map parts from the map's palette and on props by their template.</summary>
public sealed class SurfaceMaterial : Component
{
    public ImpactSurface surface = ImpactSurface.Stone;
}
