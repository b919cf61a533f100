using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Sandlot.Bench.Physics;

/// <summary>
/// The engine terrain's put-back written against Jitter2 directly: after a step, an awake dynamic body whose centre is under
/// the surface is lifted until its bounds clear it, its fall stopped. Same test, same lift, same order as the engine's.
/// </summary>
internal sealed class BareTerrainNet(JWorld world, float[] heights)
{
    public int PutBack { get; private set; }

    public void Run()
    {
        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            var position = body.Position;
            if (!SceneSetup.OnGrid(position.X, position.Z))
            {
                continue;
            }

            var h = SceneSetup.SurfaceHeight(heights, position.X, position.Z);
            if (!(position.Y < h - 0.01f))
            {
                continue;
            }

            var lowest = float.MaxValue;
            foreach (var shape in body.Shapes)
            {
                lowest = MathF.Min(lowest, shape.WorldBoundingBox.Min.Y);
            }

            var lift = h - MathF.Min(lowest, position.Y) + 0.01f;
            body.Position = new JVector(position.X, position.Y + lift, position.Z);
            var v = body.Velocity;
            if (v.Y < 0f)
            {
                body.Velocity = new JVector(v.X * 0.5f, 0f, v.Z * 0.5f);
            }

            PutBack++;
        }
    }
}
