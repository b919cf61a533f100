using System.Numerics;
using Sandlot.Desktop.Backend;

namespace Sandlot.Desktop.Tests.Backend;

/// <summary>
/// The texels a moving caster can darken: too small a rect would leave last frame's shadow behind or cut this frame's,
/// so the rect must hold the caster's whole outline across the light, and nothing outside the map.
/// </summary>
public class ShadowFootprintTests
{
    private const int Size = 1024;

    // A sun straight down over a box 40 units wide centred on the origin, as the shadow pass builds it.
    private static readonly Matrix4x4 s_viewProjection =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ) * Matrix4x4.CreateOrthographicOffCenter(-20f, 20f, -20f, 20f, -200f, 200f);

    [Theory]
    // Centre of the map, radius 1 unit = 25.6 texels.
    [InlineData(0f, 0f, 1f, 512 - 28, 512 + 28)]
    // A caster's height along the sun moves nothing across the map.
    [InlineData(0f, 30f, 1f, 512 - 28, 512 + 28)]
    public void A_caster_covers_its_outline_across_the_light_with_padding(float x, float y, float radius, int from, int to)
    {
        var rect = ShadowFootprint.Add(TexelRect.Empty, [new Vector4(x, y, 0f, radius)], s_viewProjection, Size);

        Assert.InRange(rect.X0, from - 1, from + 1);
        Assert.InRange(rect.X1, to - 1, to + 1);
        Assert.Equal(rect.Width, rect.Height);
    }

    [Fact]
    public void Two_casters_make_one_rect_that_holds_both_and_stays_inside_the_map()
    {
        Vector4[] spheres = [new(-19.5f, 0f, -19.5f, 2f), new(10f, 0f, 10f, 0.5f)];

        var rect = ShadowFootprint.Add(TexelRect.Empty, spheres, s_viewProjection, Size);

        // Looking down with z up, the map's x runs along -x: the first caster sits in a corner and is cut by the edge.
        Assert.Equal(new TexelRect(256 - 15, 0, Size, 768 + 15), rect);
        var outside = ShadowFootprint.Add(TexelRect.Empty, [new Vector4(100f, 0f, 100f, 1f)], s_viewProjection, Size);
        Assert.True(outside.IsEmpty);
    }
}
