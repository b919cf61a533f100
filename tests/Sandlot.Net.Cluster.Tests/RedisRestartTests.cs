/*
 * Stops Redis under two running servers and starts it again, checking that a room keeps relaying
 * during the outage and can be listed and joined from the other server afterwards. Host and guest
 * sit on server 0, where the room is, so their play needs no Redis.
 */
using Sandlot.Net.Client;
using Sandlot.Net.Cluster.Tests.Support;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Cluster.Tests;

/// <summary>Redis going away and coming back, on a redis-server of this test's own.</summary>
public sealed class RedisRestartTests
{
    [Fact]
    public void With_redis_stopped_the_rooms_play_on_and_once_it_is_back_every_lobby_lists_them_again()
    {
        // Not the shared fixture, because stopping that would cut off other tests. Declared before
        // the bed, it is disposed after it.
        using var redis = new RedisServer();
        using var bed = new RedisBed(redis, 2);
        var host = bed.Connect("Host", 0);
        host.Client.CreateRoom("Steady", new RoomOptions());
        var guest = bed.Connect("Guest", 0);
        var far = bed.Connect("Far", 1);
        bed.StepUntil(() => far.Client.RoomList.Count == 1, "the room is listed on the other process");
        guest.Client.JoinRoom("Steady");
        bed.StepUntil(() => guest.Client.State == ClientState.InRoom, "the guest joins");

        redis.Stop();
        bed.StepUntil(() => bed.Logs[0].Contains("is unreachable"), "the outage is logged");
        guest.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["score"] = 1 });
        bed.StepUntil(() => host.Client.Room?.GetPlayer(guest.Client.LocalActor)?.Properties.GetValueOrDefault("score") is 1, "the room plays on without Redis");
        Assert.Equal(ClientState.InRoom, host.Client.State);

        redis.Start();
        bed.StepUntil(() => bed.Logs[0].Contains("is back") && bed.Logs[1].Contains("is back"), "both processes reconnect", 1000);
        // A client new to server 1 can learn of the room on server 0 only through Redis, so its
        // list proves the recovery.
        var late = bed.Connect("Late", 1);
        bed.StepUntil(() => late.Client.RoomList.Any(r => r.Name == "Steady" && r.PlayerCount == 2), "the room is listed again", 1000);
        late.Client.JoinRoom("Steady");
        bed.StepUntil(() => late.Client.State == ClientState.InRoom, "a join through the other process works again", 1000);
    }
}
