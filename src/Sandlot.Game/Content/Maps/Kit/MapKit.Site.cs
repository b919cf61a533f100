using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Building-site pieces: tower and mobile cranes, concrete frames, steel skeletons, pipe stacks.</summary>
internal sealed partial class MapKit
{
    /// <summary>A tower crane: a braced mast, a long jib along <paramref name="yaw"/>, a counterweight, a cab and a hanging hook.</summary>
    public void TowerCrane(float x, float z, float height, float yaw, Color steel, Color weight)
    {
        const float H = 1.1f;
        var baseY = Ground(x, z);
        Pillar(x, z, 3.4f, 3.4f, baseY + 0.8f, weight);
        for (var i = 0; i < 4; i++)
        {
            var c = Along(x, z, yaw + 45f + (i * 90f), H * 1.414f);
            Box(new Vector3(c.X, baseY + (height / 2f), c.Y), new Vector3(0.25f, height, 0.25f), steel, yaw);
        }

        for (var y = 4f; y < height; y += 4f)
        {
            for (var i = 0; i < 4; i++)
            {
                var a = Along(x, z, yaw + 45f + (i * 90f), H * 1.414f);
                var b = Along(x, z, yaw + 135f + (i * 90f), H * 1.414f);
                Beam(new Vector3(a.X, baseY + y - 3.6f, a.Y), new Vector3(b.X, baseY + y, b.Y), 0.12f, 0.12f, steel, collides: false);
            }
        }

        var top = baseY + height;
        var tip = Along(x, z, yaw, 30f);
        var tail = Along(x, z, yaw, -10f);
        Beam(new Vector3(tail.X, top + 0.5f, tail.Y), new Vector3(tip.X, top + 0.5f, tip.Y), 1.6f, 1f, steel);
        Beam(new Vector3(x, top + 5f, z), new Vector3(tip.X, top + 1f, tip.Y), 0.15f, 0.15f, steel, collides: false);
        Beam(new Vector3(x, top + 5f, z), new Vector3(tail.X, top + 1f, tail.Y), 0.15f, 0.15f, steel, collides: false);
        Box(new Vector3(x, top + 2.5f, z), new Vector3(0.8f, 5f, 0.8f), steel, yaw);
        Box(new Vector3(tail.X, top - 0.5f, tail.Y), new Vector3(2.4f, 2f, 2.6f), weight, yaw);
        var cab = Along(x, z, yaw, 2.2f, 1.6f);
        Box(new Vector3(cab.X, top - 0.6f, cab.Y), new Vector3(1.6f, 1.8f, 1.8f), weight, yaw);
        var hook = Along(x, z, yaw, 20f);
        var hookTop = top;
        var hookLow = MathF.Max(Ground(hook.X, hook.Y) + 6f, top - 16f);
        Box(new Vector3(hook.X, (hookTop + hookLow) / 2f, hook.Y), new Vector3(0.06f, hookTop - hookLow, 0.06f), weight, yaw, collides: false);
        Box(new Vector3(hook.X, hookLow - 0.4f, hook.Y), new Vector3(0.8f, 0.8f, 0.8f), weight, yaw);
    }

    /// <summary>A truck crane: a long body on the ground, a cab and a boom raised at <paramref name="boomPitch"/> degrees.</summary>
    public void MobileCrane(float x, float z, float yaw, float boomPitch, Color paint, Color dark)
    {
        var top = Block(x, z, 2.8f, 2.2f, 9f, paint, yaw);
        var cab = Along(x, z, yaw, 3.6f);
        Pillar(cab.X, cab.Y, 2.6f, 1.6f, top + 1.4f, dark, yaw);
        for (var i = 0; i < 4; i++)
        {
            var w = Along(x, z, yaw, -3f + (i * 2f), 1.5f);
            var v = Along(x, z, yaw, -3f + (i * 2f), -1.5f);
            LyingCylinder(w.X, w.Y, yaw + 90f, 1.2f, 0.5f, dark);
            LyingCylinder(v.X, v.Y, yaw + 90f, 1.2f, 0.5f, dark);
        }

        var pivot = Along(x, z, yaw, -2.5f);
        var length = 16f;
        var (sin, cos) = MathF.SinCos(boomPitch * MathEx.Deg2Rad);
        var end = Along(x, z, yaw, -2.5f + (cos * length));
        Beam(new Vector3(pivot.X, top + 0.6f, pivot.Y), new Vector3(end.X, top + 0.6f + (sin * length), end.Y), 0.9f, 0.9f, paint);
        Box(new Vector3(pivot.X, top + 0.5f, pivot.Y), new Vector3(2.2f, 1f, 2.2f), dark, yaw);
    }

    /// <summary>
    /// A concrete frame: columns on a grid and a floor slab on each storey. Along the west edge a solid flight climbs to
    /// each floor through an opening left in it, alternately at the south and the north end. Returns the floor tops.
    /// </summary>
    public List<float> ConcreteFrame(float x, float z, float sizeX, float sizeZ, int storeys, float storeyHeight, Color concrete, Color slab)
    {
        const float Well = 6f;
        const float WellWidth = 2.6f;
        var floors = new List<float>();
        var baseY = Block(x, z, sizeX, 0.3f, sizeZ, slab);
        floors.Add(baseY);
        var columnsX = Math.Max(2, (int)MathF.Round(sizeX / 6f) + 1);
        var columnsZ = Math.Max(2, (int)MathF.Round(sizeZ / 6f) + 1);
        var hx = sizeX / 2f;
        var hz = sizeZ / 2f;
        var wellX = x - hx + (WellWidth / 2f);
        for (var s = 1; s <= storeys; s++)
        {
            var low = baseY + ((s - 1) * storeyHeight);
            var top = baseY + (s * storeyHeight);
            if (s == storeys)
            {
                // One column from the ground to the top floor at each grid point, through the floors below.
                Columns(x, z, sizeX - 0.6f, sizeZ - 0.6f, columnsX, columnsZ, 0.6f, top - 0.35f, concrete);
            }

            Slab(x + (WellWidth / 2f), z, sizeX - WellWidth, sizeZ, top, 0.35f, slab);
            var south = s % 2 == 1;
            var stripZ = south ? z + (Well / 2f) : z - (Well / 2f);
            Slab(wellX, stripZ, WellWidth, sizeZ - Well, top, 0.35f, slab);
            var startZ = south ? z - hz : z + hz;
            var dirZ = south ? 1f : -1f;
            var steps = (int)MathF.Ceiling(storeyHeight / 0.35f);
            for (var i = 0; i < steps; i++)
            {
                var stepTop = low + (storeyHeight * (i + 1) / steps);
                var c = startZ + (dirZ * Well * (i + 0.5f) / steps);
                Box(new Vector3(wellX, (low + stepTop) / 2f, c), new Vector3(WellWidth - 0.2f, stepTop - low, Well / steps), slab);
            }

            floors.Add(top);
        }

        return floors;
    }

    /// <summary>A steel skeleton: I-section columns and edge beams on every storey, floors only where <paramref name="decked"/> says.</summary>
    public void SteelFrame(float x, float z, float sizeX, float sizeZ, int storeys, float storeyHeight, Color steel, Color deck, Func<int, bool> decked)
    {
        var baseY = Block(x, z, sizeX + 1f, 0.4f, sizeZ + 1f, deck);
        for (var s = 1; s <= storeys; s++)
        {
            var top = baseY + (s * storeyHeight);
            Columns(x, z, sizeX, sizeZ, 3, 3, 0.45f, top, steel);
            var hx = sizeX / 2f;
            var hz = sizeZ / 2f;
            Box(new Vector3(x, top - 0.25f, z - hz), new Vector3(sizeX + 0.5f, 0.5f, 0.4f), steel);
            Box(new Vector3(x, top - 0.25f, z + hz), new Vector3(sizeX + 0.5f, 0.5f, 0.4f), steel);
            Box(new Vector3(x - hx, top - 0.25f, z), new Vector3(0.4f, 0.5f, sizeZ), steel);
            Box(new Vector3(x + hx, top - 0.25f, z), new Vector3(0.4f, 0.5f, sizeZ), steel);
            Box(new Vector3(x, top - 0.25f, z), new Vector3(sizeX, 0.5f, 0.4f), steel);
            if (decked(s))
            {
                Slab(x, z, sizeX, sizeZ, top + 0.15f, 0.15f, deck);
            }
        }
    }
}
