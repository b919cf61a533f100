using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Engine.Tests.Rendering;

public class FrustumTests
{
    // A camera at the origin looking along +Z with a 60 degree field of view, 16:9, clipping at 0.1 and 100.
    private static readonly Frustum s_frustum = new(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    [InlineData(0f, 0f, 120f, 1f, false)]
    [InlineData(0f, 0f, 100.5f, 1f, true)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(-30f, 0f, 10f, 1f, false)]
    [InlineData(0f, 20f, 10f, 1f, false)]
    [InlineData(0f, 20f, 10f, 16f, true)]
    public void Spheres_outside_a_plane_are_culled_and_those_touching_the_view_are_kept(float x, float y, float z, float radius, bool expected)
    {
        Assert.Equal(expected, s_frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
