using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Weapons;

namespace Sandlot.Game.Content.Props;

/// <summary>A prop's blast, gone with its last puff of smoke.</summary>
public static class ExplosionTemplate
{
    public static SceneObject Build(World world)
    {
        var root = new SceneObject(world, PropTemplates.Explosion);
        var smoke = BlastEffects.Build(root, 1f, playOnEnable: true);
        smoke.DestroyWhenFinished = true;
        return root;
    }
}
