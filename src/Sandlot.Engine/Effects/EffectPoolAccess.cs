using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Effects;

/// <summary>A world's pool of short effects, as <c>world.Effects</c>.</summary>
public static class EffectPoolAccess
{
    extension(World world)
    {
        /// <summary>Short effects (impacts, blasts) reused instead of built anew each time.</summary>
        public EffectPool Effects => world.RequireSystem<EffectPool>();
    }
}
