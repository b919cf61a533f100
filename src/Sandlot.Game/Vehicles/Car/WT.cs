using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>A car's four visual wheels.</summary>
public sealed class WT
{
    public SceneObject? wheelFL;
    public SceneObject? wheelFR;
    public SceneObject? wheelRL;
    public SceneObject? wheelRR;
}
