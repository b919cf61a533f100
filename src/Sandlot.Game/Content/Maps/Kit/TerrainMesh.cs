using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>
/// Cuts a height field into one mesh per paint colour, so flat-shaded terrain shows its facets in a few shades and
/// the renderer still draws it as a handful of meshes. Vertices are relative to the field's first sample.
/// </summary>
internal static class TerrainMesh
{
    public static List<(Color Color, Mesh Mesh)> Build(HeightField field, Func<Vector3, float, Color> paint)
    {
        var groups = new Dictionary<Color, (List<Vector3> Vertices, List<int> Indices)>();
        var order = new List<Color>();
        var corner = new Vector3(field.Origin, 0f, field.Origin);
        for (var z = 0; z < field.Count - 1; z++)
        {
            for (var x = 0; x < field.Count - 1; x++)
            {
                var p00 = field.Point(x, z);
                var p10 = field.Point(x + 1, z);
                var p11 = field.Point(x + 1, z + 1);
                var p01 = field.Point(x, z + 1);
                Add(p00, p11, p10);
                Add(p00, p01, p11);
            }
        }

        var meshes = new List<(Color, Mesh)>(order.Count);
        foreach (var color in order)
        {
            var (vertices, indices) = groups[color];
            meshes.Add((color, new Mesh("Terrain", [.. vertices], [.. indices])));
        }

        return meshes;

        void Add(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var color = paint((a + b + c) / 3f, normal.Y);
            if (!groups.TryGetValue(color, out var group))
            {
                group = ([], []);
                groups.Add(color, group);
                order.Add(color);
            }

            var start = group.Vertices.Count;
            group.Vertices.Add(a - corner);
            group.Vertices.Add(b - corner);
            group.Vertices.Add(c - corner);
            group.Indices.Add(start);
            group.Indices.Add(start + 1);
            group.Indices.Add(start + 2);
        }
    }
}
