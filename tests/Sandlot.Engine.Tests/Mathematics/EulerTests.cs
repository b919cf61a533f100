/*
 * Pins down the rotation conventions of the maths helpers: which way positive angles turn, where
 * right lies, and how angles are recovered from a quaternion. Round trips are judged by the
 * rotation they rebuild, because different angles can describe the same one. The two helpers at
 * the end supply the comparisons with their tolerances.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Tests.Mathematics;

public sealed class EulerTests
{
    [Fact]
    public void A_positive_rotation_about_x_pitches_the_nose_down()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(30f, 0f, 0f));

        // Turning +Z by 30 degrees gives about (0, -0.5, 0.866), and the bounds sit just inside
        // those values.
        Assert.True(forward.Y < -0.49f);
        Assert.True(forward.Z > 0.86f);
    }

    [Fact]
    public void A_positive_yaw_turns_forward_towards_plus_x()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, 90f, 0f));

        AssertClose(Vector3.UnitX, forward);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.6f, 0.3f, -0.8f)]
    [InlineData(-0.7071f, 0.2f, -0.7071f)]
    public void The_flat_right_of_a_forward_is_z_0_minus_x_and_matches_the_rotated_right(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        var flat = MathEx.FlatRight(forward);

        Assert.Equal(new Vector3(fz, 0f, -fx), flat);
        var yawOnly = MathEx.LookRotation(new Vector3(fx, 0f, fz));
        // The flat right vector keeps the length of the forward's flat part, so it is normalised
        // before it is compared with a unit vector. For (0.6, 0.3, -0.8) it is (-0.8, 0, -0.6).
        AssertClose(Vector3.Normalize(flat), Vector3.Transform(Vector3.UnitX, yawOnly));
    }

    /// <summary>
    /// At pitches of 90 and 270 degrees yaw and roll turn about the same axis, so the original
    /// angles cannot be told apart and only the rotation is compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89.9f, 123f, 45f)]
    [InlineData(90f, 10f, 0f)]
    [InlineData(270f, 300f, 0f)]
    [InlineData(271f, 300f, 15f)]
    public void To_euler_gives_angles_that_rebuild_the_same_rotation(float pitch, float yaw, float roll)
    {
        var q = MathEx.Euler(pitch, yaw, roll);

        var angles = MathEx.ToEuler(q);

        Assert.InRange(AngleBetween(q, MathEx.Euler(angles)), 0f, 0.01f);
        Assert.All(new[] { angles.X, angles.Y, angles.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void To_euler_returns_the_angles_it_was_given_away_from_straight_up()
    {
        AssertClose(new Vector3(30f, 45f, 60f), MathEx.ToEuler(MathEx.Euler(30f, 45f, 60f)), 1e-3f);
        // Angles come back in the range from 0 to 360, so the pitch of -20 returns as 340.
        AssertClose(new Vector3(340f, 190f, 5f), MathEx.ToEuler(MathEx.Euler(-20f, 190f, 5f)), 1e-3f);
    }

    [Fact]
    public void To_euler_round_trips_a_seeded_sweep_including_near_vertical_pitches()
    {
        var random = new Sandlot.Engine.Random.RandomSource(5);
        for (var i = 0; i < 2000; i++)
        {
            // Every third sample lies within half a degree of vertical, alternating between
            // positive and negative pitch: 0 is positive, 3 negative, 6 positive.
            var pitch = i % 3 == 0 ? random.Range(89.5f, 90f) * (i % 2 == 0 ? 1f : -1f) : random.Range(-90f, 90f);
            var q = MathEx.Euler(pitch, random.Range(-360f, 360f), random.Range(-360f, 360f));

            Assert.InRange(AngleBetween(q, MathEx.Euler(MathEx.ToEuler(q))), 0f, 0.01f);
        }
    }

    /// <summary>The angle between two rotations in degrees, accurate for tiny angles (acos of a dot is not).</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Conjugate(a) * b;
        // The vector part's length is the sine of half the angle and W its cosine. W loses its
        // sign because q and -q are the same rotation.
        return 2f * MathF.Atan2(new Vector3(d.X, d.Y, d.Z).Length(), MathF.Abs(d.W)) * MathEx.Rad2Deg;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
