/*
 * Builds a local room service with faulty links, joins an owner and a viewer to one room, and
 * passes stepping and checks on to that service.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Game.Tests.Networking.Smoothness;

/// <summary>The two clients over the in-memory network: a manual clock, seeded faults, runs repeat exactly.</summary>
internal sealed class MemoryCopyRig : ICopyRig
{
    private readonly LocalRoomService _service;

    public MemoryCopyRig(CopyCase c, RoomOptions room)
    {
        // Owner to viewer crosses two links, so each takes half: 100 ms becomes 50 and 50, and a
        // loss of 0.10 becomes about 0.051 per link.
        var link = new InMemoryLinkOptions
        {
            LatencyMs = c.LatencyMs / 2,
            JitterMs = c.JitterMs / 2,
            UnreliableLoss = CopySmoothness.LossPerHop(c.Loss),
        };
        // Starts with no clients, because the two are added by name below and must both exist
        // before JoinAll.
        _service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0, Seed = c.Seed, Link = link, Setup = CopySmoothness.SetUp });
        Owner = _service.AddClient("owner");
        Viewer = _service.AddClient("viewer");
        _service.JoinAll("smooth", room, maxFrames: 3000);
    }

    public World Owner { get; }

    public World Viewer { get; }

    public float FrameTime => _service.FrameTime;

    public void Step() => _service.Step();

    public void StepUntilOrFail(Func<bool> condition, string what, int maxFrames) => _service.StepUntilOrFail(condition, what, maxFrames);

    public void AssertNoErrors() => _service.AssertNoErrors();

    public void Dispose() => _service.Dispose();
}
