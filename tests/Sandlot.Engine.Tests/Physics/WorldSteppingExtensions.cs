using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Physics;

internal static class WorldSteppingExtensions
{
    /// <summary>Steps whole physics steps for the given seconds.</summary>
    public static void StepSecondsFixed(this World world, float seconds)
    {
        var steps = (int)MathF.Round(seconds / world.Time.FixedDeltaTime);
        PhysicsScenes.StepPhysics(world, steps);
    }
}
