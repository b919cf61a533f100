/*
 * Checks that one player's look angle bends the upper body of that character in the owner's world
 * and in the other player's. The owner's vertical look input is held for a second, then released
 * for another so the pose can settle and reach the viewer. The character is then looked up by its
 * view id in each world, and Tilt measures its parts.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;

namespace Sandlot.Game.Tests.Player;

public sealed class LookPoseTests
{
    /// <summary>
    /// Gives the angle between a part's up axis and world up, without a direction: an up.Y of 0.5
    /// gives 60 degrees. The clamp keeps a rounding error just past 1 from turning Acos into NaN.
    /// </summary>
    private static float Tilt(Engine.Scene.SceneObject root, string part)
    {
        var up = FindObject.Find(root, part)!.Transform.Up;
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Looking_up_or_down_bends_the_upper_body_on_every_copy_and_the_legs_stay_upright(float mouseY)
    {
        using var match = new MatchHarness(2);
        var (owner, viewer) = (match[0], match[1]);
        owner.Input.SetAxis(InputNames.MouseY, mouseY);
        match.Service.StepSeconds(1f);
        owner.Input.SetAxis(InputNames.MouseY, 0f);
        match.Service.StepSeconds(1f);
        var id = Engine.Networking.NetworkView.Get(MatchHarness.Manager(owner)!.player!)!.ViewId;
        Assert.Equal(-50f * mouseY, MatchHarness.Manager(owner)!.player!.GetComponent<Game.Player.PlayerMyController>()!.V_LookAngle, 1);

        foreach (var world in new[] { owner, viewer })
        {
            var root = world.Network.FindView(id)!.SceneObject;
            foreach (var still in new[] { "Model", "Hips", "LeftLeg", "RightLeg" })
            {
                Assert.True(Tilt(root, still) < 1f, $"{still} tilts {Tilt(root, still):F1} degrees on {world.Name}");
            }

            // Up is towards the back when looking up (the look angle is negative), towards the front when looking down.
            var spine = FindObject.Find(root, "Spine")!.Transform.Up;
            // Multiplying by mouseY makes both cases positive: looking up gives a negative dot
            // times 1, looking down a positive dot times -1, and the minus sign or the second
            // factor cancels it.
            var back = -Vector3.Dot(spine, root.Transform.Forward) * mouseY;
            Assert.True(back > 0.15f, $"the upper body does not follow the look on {world.Name}");
            Assert.InRange(Tilt(root, "Spine"), 10f, 25f);
            Assert.InRange(Tilt(root, "Neck"), 25f, 45f);
        }

        match.Service.AssertNoErrors();
    }
}
