using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Effects;

/// <summary>
/// Takes an effect's particle array ahead of its first emission. The array comes from a process-wide pool that a
/// busy process (many worlds, each keeping its copies' arrays for good) has emptied, so a first shot or impact would
/// otherwise allocate it in play; a copy kept for reuse takes it when it is built.
/// </summary>
public static class ParticleReserve
{
    /// <summary>Gives the effect its particle array now; nothing changes that play can see.</summary>
    public static void Take(ParticleEffect effect)
    {
        if (effect.ParticleCount > 0 || effect.MaxParticles <= 0)
        {
            return;
        }

        // One particle emitted and cleared at once takes the array; drawn from the cosmetic sequence, so the world's
        // own random sequence is left as it was.
        var cosmetic = effect.CosmeticRandom;
        effect.CosmeticRandom = true;
        effect.Emit(1);
        effect.Clear();
        effect.CosmeticRandom = cosmetic;
    }

    /// <summary>Takes the arrays of every effect on the object and below it.</summary>
    public static void Under(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEffect effect)
            {
                Take(effect);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Under(transform.GetChild(i).SceneObject);
        }
    }
}
