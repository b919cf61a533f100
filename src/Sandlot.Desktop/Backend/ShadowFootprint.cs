using System.Numerics;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Where moving casters land in a sun shadow map. The sun looks straight along its own depth, so a caster's shadow
/// falls inside the caster's own outline across the light: the square around its bounding sphere.
/// </summary>
internal static class ShadowFootprint
{
    // The filter reaches one texel past a point, and the outline is rounded out to whole texels.
    public const int Padding = 2;

    /// <summary>Grows <paramref name="rect"/> by the texels that <paramref name="spheres"/> (GL-space centres, radius in w) cover in a <paramref name="size"/>-texel map.</summary>
    public static TexelRect Add(TexelRect rect, ReadOnlySpan<Vector4> spheres, in Matrix4x4 viewProjection, int size)
    {
        // The orthographic projection maps the box's width to 2 units of clip space.
        var texelsPerUnit = MathF.Sqrt((viewProjection.M11 * viewProjection.M11) + (viewProjection.M21 * viewProjection.M21) + (viewProjection.M31 * viewProjection.M31)) * 0.5f * size;
        foreach (var sphere in spheres)
        {
            var clip = Vector4.Transform(new Vector4(sphere.X, sphere.Y, sphere.Z, 1f), viewProjection);
            var x = ((clip.X * 0.5f) + 0.5f) * size;
            var y = ((clip.Y * 0.5f) + 0.5f) * size;
            var r = (sphere.W * texelsPerUnit) + Padding;
            rect = rect.Union(new TexelRect((int)MathF.Floor(x - r), (int)MathF.Floor(y - r), (int)MathF.Ceiling(x + r), (int)MathF.Ceiling(y + r)).Clamp(size));
        }

        return rect;
    }
}
