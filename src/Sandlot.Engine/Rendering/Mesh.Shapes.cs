/*
 * Generates primitive and terrain meshes by feeding triangles and quads to a MeshBuilder, then
 * building a named mesh from it. Closed shapes are centred on the origin and pass Vector3.Zero to
 * the outward-facing builder calls, while the plane and the height field have no inside and pass
 * the up direction instead. Round shapes step through angles in equal segments, sharing OnSphere
 * or CreateFrustum for their points. The static properties hand out one lazily built instance of
 * each primitive, whereas each Create call builds a new mesh.
 */
using System.Numerics;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// The primitive shapes, low-poly on purpose. Each fits a unit box centred on the origin, except the capsule,
/// which stands 2 tall like a character, and the plane, which lies flat at y = 0 facing up.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>
    /// Lazy runs its factory on the first read of Value, once even if several threads race for it,
    /// so a primitive that is never asked for costs no geometry.
    /// </summary>
    private static readonly Lazy<Mesh> s_box = new(() => CreateBox(Vector3.One));
    private static readonly Lazy<Mesh> s_sphere = new(() => CreateSphere(0.5f, 12, 8));
    private static readonly Lazy<Mesh> s_cylinder = new(() => CreateCylinder(0.5f, 1f, 12));
    private static readonly Lazy<Mesh> s_capsule = new(() => CreateCapsule(0.5f, 2f, 12, 3));
    private static readonly Lazy<Mesh> s_cone = new(() => CreateCone(0.5f, 1f, 12));
    private static readonly Lazy<Mesh> s_plane = new(() => CreatePlane(1f, 1f));

    /// <summary>Shared primitives; meshes never change, so sharing is safe across worlds.</summary>
    public static Mesh Box => s_box.Value;

    public static Mesh Sphere => s_sphere.Value;

    public static Mesh Cylinder => s_cylinder.Value;

    public static Mesh Capsule => s_capsule.Value;

    public static Mesh Cone => s_cone.Value;

    public static Mesh Plane => s_plane.Value;

    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Corners 0 to 3 go round the -Z face and 4 to 7 round the +Z face in the same order, so
        // corner i + 4 lies straight across from corner i. The quads below pick their corners by
        // these indices, in the order -Z, +Z, -X, +X, +Y, -Y; reordering the list would twist the
        // faces.
        Span<Vector3> c =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        b.QuadOutward(c[0], c[1], c[2], c[3], Vector3.Zero);
        b.QuadOutward(c[5], c[4], c[7], c[6], Vector3.Zero);
        b.QuadOutward(c[4], c[0], c[3], c[7], Vector3.Zero);
        b.QuadOutward(c[1], c[5], c[6], c[2], Vector3.Zero);
        b.QuadOutward(c[3], c[2], c[6], c[7], Vector3.Zero);
        b.QuadOutward(c[4], c[5], c[1], c[0], Vector3.Zero);
        return b.Build("Box");
    }

    public static Mesh CreateSphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (var r = 0; r < rings; r++)
        {
            // Polar angle from the +Y pole (0) to the -Y pole (pi). With 8 rings each band spans
            // 22.5 degrees.
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2f * MathF.PI * s / segments;
                var p1 = 2f * MathF.PI * (s + 1) / segments;
                var a = OnSphere(radius, t0, p0);
                var bb = OnSphere(radius, t0, p1);
                var c = OnSphere(radius, t1, p1);
                var d = OnSphere(radius, t1, p0);
                // In the first band a and bb meet at the pole, so this triangle has no area and
                // the next one covers the segment; in the last band c and d meet and the roles
                // swap.
                b.TriangleOutward(a, bb, c, Vector3.Zero, Uv(s, r), Uv(s + 1, r), Uv(s + 1, r + 1));
                b.TriangleOutward(a, c, d, Vector3.Zero, Uv(s, r), Uv(s + 1, r + 1), Uv(s, r + 1));
            }
        }

        return b.Build("Sphere");

        // The last segment ends at u = 1 instead of wrapping to 0, so the texture does not run
        // backwards across the seam. v grows from the top pole downwards.
        Vector2 Uv(int s, int r) => new((float)s / segments, (float)r / rings);
    }

    /// <summary>
    /// Theta is measured from +Y and phi turns around y from +X towards +Z.
    /// </summary>
    private static Vector3 OnSphere(float radius, float theta, float phi) =>
        new(radius * MathF.Sin(theta) * MathF.Cos(phi), radius * MathF.Cos(theta), radius * MathF.Sin(theta) * MathF.Sin(phi));

    public static Mesh CreateCylinder(float radius, float height, int segments) => CreateFrustum("Cylinder", radius, radius, height, segments);

    /// <summary>A cone with its base at y = -height/2 and its tip at +height/2.</summary>
    public static Mesh CreateCone(float radius, float height, int segments) => CreateFrustum("Cone", radius, 0f, height, segments);

    /// <summary>
    /// Cylinder and cone share this: equal radii give straight sides, and a top radius of 0 gives a
    /// tip. Each segment adds its own slice of the caps and side, so 12 segments make 30-degree
    /// slices.
    /// </summary>
    private static Mesh CreateFrustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        var b = new MeshBuilder();
        var y0 = -height / 2f;
        var y1 = height / 2f;
        var bottom = new Vector3(0, y0, 0);
        var top = new Vector3(0, y1, 0);
        for (var s = 0; s < segments; s++)
        {
            var p0 = 2f * MathF.PI * s / segments;
            var p1 = 2f * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var d1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            var b0 = bottom + (d0 * bottomRadius);
            var b1 = bottom + (d1 * bottomRadius);
            var t0 = top + (d0 * topRadius);
            var t1 = top + (d1 * topRadius);
            b.TriangleOutward(bottom, b0, b1, Vector3.Zero);
            if (topRadius > 0f)
            {
                b.TriangleOutward(top, t1, t0, Vector3.Zero);
                b.QuadOutward(b0, b1, t1, t0, Vector3.Zero);
            }
            else
            {
                // With a zero top radius t0 and t1 both equal top, so one triangle closes the side
                // and a top cap would have no area.
                b.TriangleOutward(b0, b1, top, Vector3.Zero);
            }
        }

        return b.Build(name);
    }

    /// <summary>A capsule standing along y: a cylinder of <c>height - 2 radius</c> with half spheres on both ends.</summary>
    public static Mesh CreateCapsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. A height below
        // twice the radius clamps to 0, which leaves a full sphere taller than the height asked
        // for.
        var half = MathF.Max(0f, (height / 2f) - radius);
        // An even ring count puts a ring edge exactly on the equator, where the two half spheres
        // are pulled apart.
        var rings = capRings * 2;
        for (var r = 0; r < rings; r++)
        {
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            // Rings of the upper half are shifted up by half, the others down. With 3 cap rings,
            // ring 2 ends at the equator on the upper side and ring 3 starts there on the lower
            // side, which leaves a gap of 2 * half between them.
            var o0 = new Vector3(0, r < capRings ? half : -half, 0);
            var o1 = new Vector3(0, r + 1 <= capRings ? half : -half, 0);
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2f * MathF.PI * s / segments;
                var p1 = 2f * MathF.PI * (s + 1) / segments;
                var a = o0 + OnSphere(radius, t0, p0);
                var bb = o0 + OnSphere(radius, t0, p1);
                var c = o1 + OnSphere(radius, t1, p1);
                var d = o1 + OnSphere(radius, t1, p0);
                b.TriangleOutward(a, bb, c, Vector3.Zero);
                b.TriangleOutward(a, c, d, Vector3.Zero);
                // Only the ring ending at the upper equator adds the wall, once per segment; c and
                // d are its top edge, e and f the same points at -half.
                if (r == capRings - 1)
                {
                    // The straight part between the two half spheres.
                    var e = new Vector3(c.X, -half, c.Z);
                    var f = new Vector3(d.X, -half, d.Z);
                    b.QuadOutward(d, c, e, f, Vector3.Zero);
                }
            }
        }

        return b.Build("Capsule");
    }

    /// <summary>A flat rectangle at y = 0, facing up.</summary>
    public static Mesh CreatePlane(float width, float depth)
    {
        var b = new MeshBuilder();
        var hx = width / 2f;
        var hz = depth / 2f;
        // Corners run round the rectangle, and both triangles share the diagonal from a to d. u
        // follows x and v follows z.
        var a = new Vector3(-hx, 0, -hz);
        var c = new Vector3(hx, 0, -hz);
        var d = new Vector3(hx, 0, hz);
        var e = new Vector3(-hx, 0, hz);
        b.TriangleFacing(a, c, d, Vector3.UnitY, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        b.TriangleFacing(a, d, e, Vector3.UnitY, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
        return b.Build("Plane");
    }

    /// <summary>
    /// Terrain from a grid of heights (rows along z, columns along x), spread over <paramref name="size"/> in x and z
    /// and centred on the origin; heights are in world units.
    /// </summary>
    public static Mesh CreateHeightField(float[,] heights, Vector2 size)
    {
        var rows = heights.GetLength(0);
        var columns = heights.GetLength(1);
        // One row or column has no cell to fill and would make the divisors columns - 1 or rows -
        // 1 zero.
        if (rows < 2 || columns < 2)
        {
            throw new ArgumentException("A height field needs at least 2 by 2 samples", nameof(heights));
        }

        var b = new MeshBuilder();
        // Each cell between four samples becomes two triangles split along p00 to p11, so a 5 by 5
        // grid gives 16 cells and 32 triangles.
        for (var z = 0; z < rows - 1; z++)
        {
            for (var x = 0; x < columns - 1; x++)
            {
                var p00 = Point(x, z);
                var p10 = Point(x + 1, z);
                var p11 = Point(x + 1, z + 1);
                var p01 = Point(x, z + 1);
                b.TriangleFacing(p00, p10, p11, Vector3.UnitY, Uv(x, z), Uv(x + 1, z), Uv(x + 1, z + 1));
                b.TriangleFacing(p00, p11, p01, Vector3.UnitY, Uv(x, z), Uv(x + 1, z + 1), Uv(x, z + 1));
            }
        }

        return b.Build("HeightField");

        // Maps sample indices to -0.5..0.5 before scaling, so the outer samples lie on the edges:
        // 3 columns over a size.X of 10 land at -5, 0 and 5. The array is indexed row first, and
        // size.Y is the extent along z, not a height.
        Vector3 Point(int x, int z) => new(
            ((float)x / (columns - 1) - 0.5f) * size.X,
            heights[z, x],
            ((float)z / (rows - 1) - 0.5f) * size.Y);

        Vector2 Uv(int x, int z) => new((float)x / (columns - 1), (float)z / (rows - 1));
    }
}
