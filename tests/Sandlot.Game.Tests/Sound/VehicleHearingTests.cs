using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Sound;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.Vehicles;
using Xunit.Abstractions;

namespace Sandlot.Game.Tests.Sound;

/// <summary>Every vehicle someone drives is heard by the other players near it, not only by its driver.</summary>
public sealed class VehicleHearingTests(ITestOutputHelper output)
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 12f);

    [Theory]
    [InlineData("car")]
    [InlineData("helicopter")]
    [InlineData("aeroplane")]
    public void A_driven_vehicle_is_heard_at_minus_30_dBFS_or_louder_by_another_player_10_m_away(string kind)
    {
        using var match = new MatchHarness(2);
        var (observer, driver) = (match[0], match[1]);
        var id = kind switch
        {
            "car" => CarWorld.Spawn(match, s_ahead),
            "helicopter" => HelicopterSeatWorld.Spawn(match, s_ahead),
            _ => AeroplaneWorld.Spawn(match, s_ahead),
        };
        foreach (var world in match.Service.Clients)
        {
            world.Find(MapAmbience.ObjectName)!.GetComponent<AudioSource>()!.Volume = 0f;
        }

        // Sound only moves on while it is mixed: the landing thud of the new vehicle is played out first.
        var vehicle = observer.Network.FindView(id)!.SceneObject;
        Listen(match, observer, vehicle, null);
        var parked = Listen(match, observer, vehicle, null);

        switch (kind)
        {
            case "car":
                CarWorld.Enter(match, driver, id);
                break;
            case "helicopter":
                HelicopterSeatWorld.Enter(match, driver, id);
                break;
            default:
                AeroplaneWorld.Enter(match, driver, id);
                break;
        }

        var ownMix = new OfflineMix(match.Service.FrameTime);
        var heard = Listen(match, observer, vehicle, ownMix);
        output.WriteLine($"{kind}: parked {parked:0.0} dBFS, driven {heard:0.0} dBFS at 10 m, {ownMix.RmsDbfs:0.0} dBFS for its driver");

        Assert.True(parked < -60.0, $"the parked {kind} is heard at {parked:0.0} dBFS");
        Assert.True(heard >= -30.0, $"the {kind} is at {heard:0.0} dBFS 10 m away");
        Assert.True(ownMix.RmsDbfs >= -30.0, $"the {kind}'s driver hears it at {ownMix.RmsDbfs:0.0} dBFS");
    }

    /// <summary>One second of what a player 10 m to the side of the vehicle hears, facing it; the driver's mix beside it.</summary>
    private static double Listen(MatchHarness match, World observer, SceneObject vehicle, OfflineMix? driverMix)
    {
        var mix = new OfflineMix(match.Service.FrameTime);
        var frames = (int)MathF.Round(1f / match.Service.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            match.Service.Step();
            var at = vehicle.Transform.Position + new Vector3(10f, 0f, 0f);
            mix.Frame(observer.Audio.Mixer, new AudioListenerPose(at, Vector3.UnitZ, true, -Vector3.UnitX));
            driverMix?.Frame(match[1]);
        }

        return mix.RmsDbfs;
    }
}
