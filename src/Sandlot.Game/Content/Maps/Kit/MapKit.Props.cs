using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Fences, crates, containers, bales, pipes and barrels.</summary>
internal sealed partial class MapKit
{
    /// <summary>A post-and-rail fence along a path of ground points; the rails follow the ground from post to post.</summary>
    public void Fence(Color color, float spacing, params ReadOnlySpan<Vector2> path)
    {
        for (var k = 0; k + 1 < path.Length; k++)
        {
            var a = path[k];
            var b = path[k + 1];
            var bays = Math.Max(1, (int)MathF.Round((b - a).Length() / spacing));
            for (var i = 0; i < bays; i++)
            {
                var p = Vector2.Lerp(a, b, (float)i / bays);
                var q = Vector2.Lerp(a, b, (float)(i + 1) / bays);
                Pillar(p.X, p.Y, 0.2f, 0.2f, Ground(p.X, p.Y) + 1.3f, color);
                Beam(new Vector3(p.X, Ground(p.X, p.Y) + 1.05f, p.Y), new Vector3(q.X, Ground(q.X, q.Y) + 1.05f, q.Y), 0.08f, 0.22f, color);
            }

            if (k + 2 == path.Length)
            {
                Pillar(b.X, b.Y, 0.2f, 0.2f, Ground(b.X, b.Y) + 1.3f, color);
            }
        }
    }

    /// <summary>A crate on the ground, or on top of something at <paramref name="on"/>; returns its top.</summary>
    public float Crate(float x, float z, float size, Color color, float yaw = 0f, float? on = null)
    {
        if (on is { } floor)
        {
            Box(new Vector3(x, floor + (size / 2f), z), new Vector3(size), color, yaw);
            return floor + size;
        }

        return Block(x, z, size, size, size, color, yaw);
    }

    /// <summary>A shipping container on the ground, with more stacked on it; returns the top of the stack.</summary>
    public float Container(float x, float z, float yaw, Color color, Color trim, int stack = 1)
    {
        var top = Block(x, z, 2.5f, 2.6f, 6f, color, yaw);
        for (var i = 1; i < stack; i++)
        {
            Box(new Vector3(x, top + 1.3f, z), new Vector3(2.5f, 2.6f, 6f), i % 2 == 0 ? color : trim, yaw + (i * 4f));
            top += 2.6f;
        }

        return top;
    }

    /// <summary>A round bale or pipe lying on the ground along <paramref name="yaw"/>.</summary>
    public void LyingCylinder(float x, float z, float yaw, float diameter, float length, Color color)
    {
        var g = layout.Terrain.LowestUnder(x, z, diameter / 2f, length / 2f, yaw);
        Part(PartKind.Cylinder, new Vector3(x, g + (diameter * 0.45f), z), new Vector3(diameter, length, diameter), color, new Vector3(90f, yaw, 0f));
    }

    /// <summary>An upright barrel on the ground.</summary>
    public void Barrel(float x, float z, Color color) => Post(x, z, 0.9f, 1.2f, color);
}
