/*
 * Tests whether a sphere or box may be in a perspective camera's view. The constructor turns a
 * pose, a vertical angle and two clip distances into world-space planes through Make, and the
 * Intersects overloads compare the signed distances from Side with a radius. The planes are fixed
 * at construction, so a camera that moves needs a new value.
 */
using System.Numerics;

namespace Sandlot.Engine.Rendering;

/// <summary>The six planes of what a camera sees, normals pointing inwards, for culling.</summary>
public readonly struct Frustum
{
    private readonly Plane _near;
    private readonly Plane _far;
    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _top;
    private readonly Plane _bottom;

    public Frustum(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        // Half the angle, in radians: 60 degrees gives tan 30, about 0.577.
        var tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var tanX = tanY * aspect;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _near = Make(forward, position + (forward * near));
        _far = Make(-forward, position + (forward * far));
        // The four side planes pass through the eye; in camera space this one keeps x <= z * tanX.
        _right = Make(Vector3.Transform(new Vector3(-1f, 0f, tanX), rotation), position);
        _left = Make(Vector3.Transform(new Vector3(1f, 0f, tanX), rotation), position);
        _top = Make(Vector3.Transform(new Vector3(0f, -1f, tanY), rotation), position);
        _bottom = Make(Vector3.Transform(new Vector3(0f, 1f, tanY), rotation), position);
    }

    private static Plane Make(Vector3 inward, Vector3 point)
    {
        // Unit length makes Side a world distance, comparable with a radius.
        var n = Vector3.Normalize(inward);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Side(_near, center) >= -radius && Side(_far, center) >= -radius
        && Side(_left, center) >= -radius && Side(_right, center) >= -radius
        && Side(_top, center) >= -radius && Side(_bottom, center) >= -radius;

    /// <summary>
    /// Tests the sphere around the box, so a box slightly outside can still pass.
    /// </summary>
    public bool Intersects(Bounds bounds) => Intersects(bounds.Center, bounds.Radius);

    private static float Side(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;
}
