using System.Numerics;
using Sandlot.Desktop.Backend;

namespace Sandlot.Desktop.Tests.Backend;

/// <summary>
/// The tiles of the near shadow map that get their static depth back each frame: every texel a caster can darken
/// must lie in a marked tile, or its shadow would stay behind when it moves; casters far apart mark only their own.
/// </summary>
public class ShadowTilesTests
{
    private const int Size = 1024;

    // A sun straight down over a box 40 units wide centred on the origin, as the shadow pass builds it.
    private static readonly Matrix4x4 s_viewProjection =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitY, Vector3.UnitZ) * Matrix4x4.CreateOrthographicOffCenter(-20f, 20f, -20f, 20f, -200f, 200f);

    [Theory]
    // The centre: its footprint (484..540) straddles the tiles 3 and 4 both ways.
    [InlineData(0f, 0f, 4)]
    // Inside one tile: x -7.5 is texel 704 (the map's x runs along -x), z -7.5 is texel 320, each ± 28 inside one tile.
    [InlineData(-7.5f, -7.5f, 1)]
    // Off the map: nothing.
    [InlineData(100f, 100f, 0)]
    public void A_caster_marks_every_tile_its_footprint_reaches_and_no_other(float x, float z, int tiles)
    {
        Vector4[] spheres = [new(x, 0f, z, 1f)];
        var mask = ShadowTiles.Add(0, spheres, s_viewProjection, Size);

        Assert.Equal(tiles, (int)ulong.PopCount(mask));
        var footprint = ShadowFootprint.Add(TexelRect.Empty, spheres, s_viewProjection, Size);
        Span<TexelRect> runs = stackalloc TexelRect[64];
        var count = ShadowTiles.Runs(mask, Size, runs);
        var covered = TexelRect.Empty;
        for (var i = 0; i < count; i++)
        {
            covered = covered.Union(runs[i]);
        }

        Assert.Equal(footprint.IsEmpty, covered.IsEmpty);
        if (!footprint.IsEmpty)
        {
            Assert.Equal(covered, footprint.Union(covered));
        }
    }

    [Fact]
    public void Casters_in_opposite_corners_refresh_two_tiles_where_one_rectangle_would_take_the_whole_map()
    {
        Vector4[] spheres = [new(18f, 0f, 18f, 0.5f), new(-18f, 0f, -18f, 0.5f)];
        var mask = ShadowTiles.Add(0, spheres, s_viewProjection, Size);
        Span<TexelRect> runs = stackalloc TexelRect[64];
        var count = ShadowTiles.Runs(mask, Size, runs);

        Assert.Equal(2, count);
        Assert.Equal(2 * 128 * 128, (runs[0].Width * runs[0].Height) + (runs[1].Width * runs[1].Height));
    }

    [Fact]
    public void Neighbouring_tiles_of_a_row_are_refreshed_as_one_run()
    {
        // Row 0: tiles 1, 2 and 3, then 6; row 7: tile 7.
        var mask = (0b0100_1110UL) | (1UL << 63);
        Span<TexelRect> runs = stackalloc TexelRect[64];
        var count = ShadowTiles.Runs(mask, Size, runs);

        Assert.Equal(3, count);
        Assert.Equal(new TexelRect(128, 0, 512, 128), runs[0]);
        Assert.Equal(new TexelRect(768, 0, 896, 128), runs[1]);
        Assert.Equal(new TexelRect(896, 896, 1024, 1024), runs[2]);
        Assert.Equal(ShadowTiles.Across * ShadowTiles.Across, ShadowTiles.Runs(ShadowTiles.All, Size, runs) * ShadowTiles.Across);
    }
}
