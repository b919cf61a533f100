using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Random;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>
/// Writes parts, spawn points and bonus points into a layout, standing them on its terrain. Everything that rests on
/// the ground is set into it a little, so nothing floats where the ground dips under a corner.
/// </summary>
internal sealed partial class MapKit(MapLayout layout, ulong seed)
{
    /// <summary>How far parts reach under the ground they stand on.</summary>
    public const float Sink = 0.3f;

    private readonly RandomSource _random = new(seed);

    public MapLayout Layout => layout;

    public float Ground(float x, float z) => layout.Terrain.HeightAt(x, z);

    /// <summary>A seeded value in min..max: the same map always draws the same sequence.</summary>
    public float Vary(float min, float max) => _random.Range(min, max);

    public void Part(PartKind kind, Vector3 center, Vector3 size, Color color, Vector3 rotation = default, bool collides = true) =>
        layout.Parts.Add(new MapPart(kind, center, rotation, size, color, collides));

    public void Box(Vector3 center, Vector3 size, Color color, float yaw = 0f, bool collides = true) =>
        Part(PartKind.Box, center, size, color, new Vector3(0f, yaw, 0f), collides);

    /// <summary>A box from under the lowest ground beneath it up to <paramref name="top"/>.</summary>
    public void Pillar(float x, float z, float sizeX, float sizeZ, float top, Color color, float yaw = 0f)
    {
        var bottom = layout.Terrain.LowestUnder(x, z, sizeX / 2f, sizeZ / 2f, yaw) - Sink;
        Box(new Vector3(x, (top + bottom) / 2f, z), new Vector3(sizeX, top - bottom, sizeZ), color, yaw);
    }

    /// <summary>A box standing on the ground, <paramref name="height"/> tall above the ground at its centre; returns its top.</summary>
    public float Block(float x, float z, float sizeX, float height, float sizeZ, Color color, float yaw = 0f)
    {
        var top = Ground(x, z) + height;
        Pillar(x, z, sizeX, sizeZ, top, color, yaw);
        return top;
    }

    /// <summary>A beam of <paramref name="width"/> by <paramref name="depth"/> from one point to another.</summary>
    public void Beam(Vector3 a, Vector3 b, float width, float depth, Color color, bool collides = true)
    {
        var d = b - a;
        var flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        var yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        var pitch = -MathF.Atan2(d.Y, flat) * MathEx.Rad2Deg;
        Part(PartKind.Box, (a + b) * 0.5f, new Vector3(width, depth, d.Length()), color, new Vector3(pitch, yaw, 0f), collides);
    }

    /// <summary>An upright cylinder standing on the ground.</summary>
    public float Post(float x, float z, float diameter, float height, Color color, PartKind kind = PartKind.Cylinder)
    {
        var bottom = layout.Terrain.LowestUnder(x, z, diameter / 2f, diameter / 2f, 0f) - Sink;
        var top = Ground(x, z) + height;
        Part(kind, new Vector3(x, (top + bottom) / 2f, z), new Vector3(diameter, top - bottom, diameter), color);
        return top;
    }

    /// <summary>Invisible walls along the four edges, so nobody climbs the rim and walks off the world.</summary>
    public void Boundary(float height = 40f)
    {
        const float Edge = 74.5f;
        const float Length = 2f * Edge;
        ReadOnlySpan<Vector3> centres = [new(0f, 0f, -Edge), new(0f, 0f, Edge), new(-Edge, 0f, 0f), new(Edge, 0f, 0f)];
        for (var i = 0; i < centres.Length; i++)
        {
            var size = i < 2 ? new Vector3(Length, height, 1f) : new Vector3(1f, height, Length);
            layout.Parts.Add(new MapPart(PartKind.Box, centres[i] + new Vector3(0f, height / 2f - 5f, 0f), Vector3.Zero, size, Color.Clear, Collides: true, Visible: false));
        }
    }

    /// <summary>A player spawn on the ground, facing the middle of the map.</summary>
    public void Spawn(float x, float z) => SpawnAt(new Vector3(x, Ground(x, z), z));

    /// <summary>A spawn point on the ground at each (x, z).</summary>
    public void Spawns(IReadOnlyList<Vector2> points)
    {
        foreach (var point in points)
        {
            Spawn(point.X, point.Y);
        }
    }

    /// <summary>A player spawn on a floor at a given point, facing the middle of the map.</summary>
    public void SpawnAt(Vector3 position) =>
        layout.Spawns.Add(new SpawnPose(position, MathF.Atan2(-position.X, -position.Z) * MathEx.Rad2Deg));

    /// <summary>A bonus point floating <paramref name="lift"/> above the ground, where a pick-up will hover.</summary>
    public void Bonus(float x, float z, float lift = 1f) => layout.Bonuses.Add(new Vector3(x, Ground(x, z) + lift, z));

    public void BonusAt(Vector3 position) => layout.Bonuses.Add(position);

    /// <summary>Whether a circle on the ground keeps clear of every spawn point and of every part placed so far.</summary>
    public bool IsClear(float x, float z, float radius)
    {
        foreach (var spawn in layout.Spawns)
        {
            if (Vector2.Distance(new Vector2(spawn.Position.X, spawn.Position.Z), new Vector2(x, z)) < radius + 3f)
            {
                return false;
            }
        }

        foreach (var part in layout.Parts)
        {
            var reach = 0.5f * MathF.Sqrt((part.Size.X * part.Size.X) + (part.Size.Z * part.Size.Z));
            if (Vector2.Distance(new Vector2(part.Position.X, part.Position.Z), new Vector2(x, z)) < radius + reach)
            {
                return false;
            }
        }

        return true;
    }

    public void Camera(Vector3 position, Vector3 target)
    {
        layout.CameraPosition = position;
        layout.CameraTarget = target;
    }

    /// <summary>The ground point a direction and distance away from (x, z) at a yaw in degrees.</summary>
    public static Vector2 Along(float x, float z, float yaw, float forward, float right = 0f)
    {
        var (sin, cos) = MathF.SinCos(yaw * MathEx.Deg2Rad);
        return new Vector2(x + (forward * sin) + (right * cos), z + (forward * cos) - (right * sin));
    }
}
