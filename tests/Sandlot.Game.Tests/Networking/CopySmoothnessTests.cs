/*
 * Runs the owner-and-viewer measurement on foot and driving, under several delays and losses, and
 * limits the copy's jumps, freezes, error and added delay.
 */
using Sandlot.Game.Tests.Networking.Smoothness;
using Xunit.Abstractions;

namespace Sandlot.Game.Tests.Networking;

public sealed class CopySmoothnessTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(CopyScript.OnFoot, 0, 0.0)]
    [InlineData(CopyScript.OnFoot, 100, 0.10)]
    [InlineData(CopyScript.OnFoot, 200, 0.05)]
    [InlineData(CopyScript.Driving, 0, 0.05)]
    [InlineData(CopyScript.Driving, 50, 0.10)]
    [InlineData(CopyScript.Driving, 200, 0.10)]
    public void A_copy_follows_its_owner_smoothly_over_a_bad_network(CopyScript script, int latencyMs, double loss)
    {
        var result = CopySmoothness.Run(new CopyCase(script, latencyMs, loss));
        // Written before the asserts, so a failing case still shows its figures.
        output.WriteLine(CopyResult.Header);
        output.WriteLine(result.ToString());

        Assert.Equal(0, result.Snaps);
        // The extra 1e-3 absorbs float rounding, as a freeze is a frame count times the frame
        // time.
        Assert.InRange(result.LongestFreezeSeconds, 0f, 0.05f + 1e-3f);
        Assert.InRange(result.P95Error, 0f, script == CopyScript.OnFoot ? 0.05f : 0.08f);
        Assert.InRange(result.AddedDelayMs, 0f, 100f);
    }
}
