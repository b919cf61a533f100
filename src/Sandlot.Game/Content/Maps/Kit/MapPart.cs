using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>One static primitive of a map: its centre, Euler rotation in degrees, full size, colour, whether it is solid and whether it is drawn.</summary>
internal readonly record struct MapPart(PartKind Kind, Vector3 Position, Vector3 Rotation, Vector3 Size, Color Color, bool Collides = true, bool Visible = true)
{
    public Quaternion Orientation => MathEx.Euler(Rotation);

    /// <summary>Whether a world point lies inside the part's box (its oriented bounding box for round kinds).</summary>
    public bool Contains(Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Orientation));
        var half = (Size * 0.5f) + new Vector3(margin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>The world-space corners of the part's box.</summary>
    public IEnumerable<Vector3> Corners()
    {
        var q = Orientation;
        var h = Size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            yield return Position + Vector3.Transform(c, q);
        }
    }
}
