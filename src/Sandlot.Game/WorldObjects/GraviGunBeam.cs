using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.WorldObjects;

/// <summary>
/// While the gravity gun carries a prop, a bright core and a wide faint glow run from the gun's tip to the prop,
/// so it is plain what holds it.
/// </summary>
public sealed class GraviGunBeam : Component
{
    public GraviGun? gun;
    public SceneObject? beam;
    public LineRenderer? core;
    public LineRenderer? glow;

    /// <summary>The tip of the gun in its own space.</summary>
    public Vector3 tip = new(0f, 0f, 0.5f);

    protected override void OnAfterFrame()
    {
        var carried = gun is { take: true } && gun.current_rigidbody is { } body && !body.SceneObject.IsDestroying ? body.SceneObject : null;
        if (beam != null && beam.ActiveSelf != (carried != null))
        {
            beam.SetActive(carried != null);
        }

        if (carried == null)
        {
            return;
        }

        var from = Transform.TransformPoint(tip);
        var to = carried.Transform.Position;
        core?.SetPoints(from, to);
        glow?.SetPoints(from, to);
    }
}
