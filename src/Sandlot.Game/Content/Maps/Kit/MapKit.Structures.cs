using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Walls, floors, ramps, stairs, columns and scaffolds.</summary>
internal sealed partial class MapKit
{
    /// <summary>A wall standing on the ground from a to b.</summary>
    public void Wall(Vector2 a, Vector2 b, float height, float thickness, Color color)
    {
        var d = b - a;
        var mid = (a + b) * 0.5f;
        Block(mid.X, mid.Y, thickness, height, d.Length(), color, Yaw(d));
    }

    /// <summary>
    /// A wall from a to b with door openings: each opening is (centre along the wall in 0..1, width). A lintel spans each
    /// opening at <paramref name="doorHeight"/> unless the wall is lower than that.
    /// </summary>
    public void WallWithOpenings(Vector2 a, Vector2 b, float height, float thickness, Color color, float doorHeight, params ReadOnlySpan<Vector2> openings)
    {
        var length = (b - a).Length();
        var dir = (b - a) / length;
        var at = 0f;
        var top = Ground((a.X + b.X) / 2f, (a.Y + b.Y) / 2f) + height;
        foreach (var opening in openings)
        {
            var start = (opening.X * length) - (opening.Y / 2f);
            var end = start + opening.Y;
            Segment(at, start);
            if (height > doorHeight + 0.3f)
            {
                var lintelBottom = Ground(a.X + (dir.X * opening.X * length), a.Y + (dir.Y * opening.X * length)) + doorHeight;
                var c = a + (dir * (start + end) / 2f);
                Box(new Vector3(c.X, (lintelBottom + top) / 2f, c.Y), new Vector3(thickness, top - lintelBottom, end - start), color, Yaw(dir));
            }

            at = end;
        }

        Segment(at, length);

        void Segment(float from, float to)
        {
            if (to - from < 0.05f)
            {
                return;
            }

            var c = a + (dir * (from + to) / 2f);
            Pillar(c.X, c.Y, thickness, to - from, top, color, Yaw(dir));
        }
    }

    /// <summary>A flat slab whose top is at <paramref name="top"/>; it needs columns or walls under it.</summary>
    public void Slab(float x, float z, float sizeX, float sizeZ, float top, float thickness, Color color, float yaw = 0f) =>
        Box(new Vector3(x, top - (thickness / 2f), z), new Vector3(sizeX, thickness, sizeZ), color, yaw);

    /// <summary>
    /// A solid wedge from the ground at <paramref name="low"/> up to <paramref name="highTop"/> at <paramref name="high"/>:
    /// one tilted box thick enough that its underside stays in the ground.
    /// </summary>
    public void Ramp(Vector2 low, Vector2 high, float width, float highTop, Color color)
    {
        var d = high - low;
        var run = d.Length();
        var baseY = MathF.Min(Ground(low.X, low.Y), layout.Terrain.LowestUnder((low.X + high.X) / 2f, (low.Y + high.Y) / 2f, width / 2f, run / 2f, Yaw(d)));
        var rise = highTop - baseY;
        var angle = MathF.Atan2(rise, run);
        var thickness = (rise / MathF.Cos(angle)) + 0.4f;
        var rotation = new Vector3(-angle * MathEx.Rad2Deg, Yaw(d), 0f);
        var up = Vector3.Transform(Vector3.UnitY, MathEx.Euler(rotation));
        var topMid = new Vector3((low.X + high.X) / 2f, baseY + (rise / 2f), (low.Y + high.Y) / 2f);
        Part(PartKind.Box, topMid - (up * thickness / 2f), new Vector3(width, thickness, MathF.Sqrt((run * run) + (rise * rise))), color, rotation);
    }

    /// <summary>Steps of at most 0.35 rise from the ground at <paramref name="low"/> up to <paramref name="highTop"/> at <paramref name="high"/>.</summary>
    public void Stairs(Vector2 low, Vector2 high, float width, float highTop, Color color)
    {
        var d = high - low;
        var baseY = Ground(low.X, low.Y);
        var steps = Math.Max(1, (int)MathF.Ceiling((highTop - baseY) / 0.35f));
        var depth = d.Length() / steps;
        for (var i = 0; i < steps; i++)
        {
            var c = low + (d * ((i + 0.5f) / steps));
            Pillar(c.X, c.Y, width, depth, baseY + ((highTop - baseY) * (i + 1) / steps), color, Yaw(d));
        }
    }

    /// <summary>Square columns on a grid of <paramref name="countX"/> by <paramref name="countZ"/>, from the ground to <paramref name="top"/>.</summary>
    public void Columns(float x, float z, float spanX, float spanZ, int countX, int countZ, float size, float top, Color color)
    {
        for (var i = 0; i < countX; i++)
        {
            for (var j = 0; j < countZ; j++)
            {
                var cx = x - (spanX / 2f) + (countX == 1 ? spanX / 2f : spanX * i / (countX - 1));
                var cz = z - (spanZ / 2f) + (countZ == 1 ? spanZ / 2f : spanZ * j / (countZ - 1));
                Pillar(cx, cz, size, size, top, color);
            }
        }
    }

    /// <summary>
    /// A scaffold along a facade: poles every bay, a plank deck and a guard rail on each level; walkable decks
    /// <paramref name="levelHeight"/> apart, the first one level up.
    /// </summary>
    public void Scaffold(Vector2 a, Vector2 b, int levels, float levelHeight, Color poles, Color planks)
    {
        var d = b - a;
        var length = d.Length();
        var dir = d / length;
        var side = new Vector2(dir.Y, -dir.X);
        const float Depth = 1.6f;
        var bays = Math.Max(1, (int)MathF.Round(length / 2.5f));
        var baseY = Ground(a.X, a.Y);
        var top = baseY + (levels * levelHeight) + 1f;
        for (var i = 0; i <= bays; i++)
        {
            var p = a + (d * ((float)i / bays));
            var q = p + (side * Depth);
            Pillar(p.X, p.Y, 0.12f, 0.12f, top, poles);
            Pillar(q.X, q.Y, 0.12f, 0.12f, top, poles);
        }

        var mid = (a + b) * 0.5f + (side * (Depth / 2f));
        var outer = (a + b) * 0.5f + (side * Depth);
        for (var level = 1; level <= levels; level++)
        {
            var y = baseY + (level * levelHeight);
            Slab(mid.X, mid.Y, Depth, length, y, 0.1f, planks, Yaw(d));
            Box(new Vector3(outer.X, y + 0.95f, outer.Y), new Vector3(0.08f, 0.08f, length), poles, Yaw(d));
        }
    }

    public static float Yaw(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * MathEx.Rad2Deg;
}
