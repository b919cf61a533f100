using System.Numerics;
using Raylib_cs;
using EngineColor = Sandlot.Engine.Mathematics.Color;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The one place where the engine's left-handed world (+Z forward) meets OpenGL's right-handed one: every position,
/// direction and matrix crosses here with Z mirrored. Mirroring turns triangle winding around, so meshes are uploaded
/// with two corners swapped and the usual back-face culling keeps working.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix (row-vector convention) as the GL-space matrix Raylib takes (column-vector convention).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);

    public static Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);
}
