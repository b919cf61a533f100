/*
 * Runs a local room service with a few clients and checks which copies of a networked object
 * execute a remote call, with which arguments, and what happens to calls that do not fit. Each
 * test joins the clients, creates an object, calls RPC on one client's view and steps the service
 * so the call can travel. The outcome is read from the component on each client's copy or from
 * that client's log. Spawn is shared with the stream and sync tests and returns only once each
 * client holds a copy.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Networking;

public sealed class RpcTests
{
    /// <summary>
    /// The object belongs to client 2 in each row, so the owner has no influence on who is reached.
    /// The array is indexed by client: client 0 is the master, and it runs a MasterClient call both
    /// when client 1 makes it and when it calls itself.
    /// </summary>
    [Theory]
    [InlineData(RpcTarget.All, 0, new[] { true, true, true })]
    [InlineData(RpcTarget.Others, 0, new[] { false, true, true })]
    [InlineData(RpcTarget.MasterClient, 1, new[] { true, false, false })]
    [InlineData(RpcTarget.MasterClient, 0, new[] { true, false, false })]
    public void Calls_reach_exactly_their_targets(RpcTarget target, int caller, bool[] reached)
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var id = Spawn(service, 2);

        NetContent.View(service[caller], id)!.RPC(nameof(CallTarget.Hit), target, 25, "rpg");
        service.Step(4);

        for (var i = 0; i < 3; i++)
        {
            var calls = NetContent.View(service[i], id)!.GetComponent<CallTarget>()!.Calls;
            Assert.Equal(reached[i] ? ["Hit 25 rpg"] : [], calls);
        }

        service.AssertNoErrors();
    }

    [Fact]
    public void Every_argument_type_arrives_intact_and_the_sender_is_stamped()
    {
        // Client 0 owns the object but client 1 makes the calls, so the stamped sender must be 2,
        // the caller's actor number, and not the owner's.
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = Spawn(service, 0);
        var view = NetContent.View(service[1], id)!;

        view.RPC(nameof(CallTarget.Everything), RpcTarget.Others, new Vector3(1, 2, 3), new Quaternion(0, 0, 0, 1), 1.5f, -4, true, "ok", new byte[] { 1, 2, 3 });
        view.RPC(nameof(CallTarget.FromWhom), RpcTarget.Others);
        service.Step(4);

        Assert.Equal(
            [$"Everything {new Vector3(1, 2, 3)} {new Quaternion(0, 0, 0, 1)} 1.5 -4 True ok 3", $"FromWhom 2 {id}"],
            NetContent.View(service[0], id)!.GetComponent<CallTarget>()!.Calls);
    }

    /// <summary>
    /// An unmarked method and an unknown name give the same message. A float is not converted for
    /// an Int32 parameter. Control characters in a method name must be logged escaped, so a newline
    /// shows up as the two characters \n.
    /// </summary>
    [Theory]
    [InlineData(nameof(CallTarget.NotCallable), new object[] { 5 }, "marked callable")]
    [InlineData("NoSuchMethod", new object[] { }, "marked callable")]
    [InlineData("No\nERROR forged\u001b[2J", new object[] { }, @"Dropped remote call No\nERROR forged\x1B[2J from")]
    [InlineData(nameof(CallTarget.Hit), new object[] { 1.5f, "rpg" }, "argument 0 must be Int32, got Single")]
    [InlineData(nameof(CallTarget.Hit), new object[] { 3 }, "takes 2 arguments, got 1")]
    public void A_call_that_does_not_fit_is_dropped_with_a_log_line(string method, object?[] arguments, string logged)
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = Spawn(service, 0);
        NetContent.View(service[0], id)!.RPC(method, RpcTarget.Others, arguments);
        service.Step(4);

        Assert.Empty(NetContent.View(service[1], id)!.GetComponent<CallTarget>()!.Calls);
        Assert.True(service.LogOf(service[1]).Contains(logged), string.Join("\n", service.LogOf(service[1]).Entries.Select(e => e.Message)));
        // Looks at each entry on the receiver, because a raw newline or escape character in a name
        // chosen by another client could fake a log line.
        Assert.DoesNotContain(service.LogOf(service[1]).Entries, e => e.Message.Contains('\n', StringComparison.Ordinal) || e.Message.Contains('\u001b', StringComparison.Ordinal));
        service.AssertNoErrors();
    }

    [Fact]
    public void An_argument_of_a_type_that_cannot_travel_is_not_sent()
    {
        using var service = NetContent.Service(2);
        service.ExpectError("which cannot travel");
        service.JoinAll();
        var id = Spawn(service, 0);

        // 3.0 is a double. Hit would refuse it on arrival as well, so the check on client 0's log
        // is what shows that the call stopped at the sender.
        NetContent.View(service[0], id)!.RPC(nameof(CallTarget.Hit), RpcTarget.Others, 3.0, "double");
        service.Step(4);

        Assert.Empty(NetContent.View(service[1], id)!.GetComponent<CallTarget>()!.Calls);
        Assert.True(service.LogOf(service[0]).Contains("cannot travel"));
    }

    [Fact]
    public void A_component_whose_callable_method_has_a_bad_parameter_is_never_reached()
    {
        using var service = NetContent.Service(2);
        // The template is registered on both clients before they join, since each builds its own
        // copy from it.
        service.Clients.ToList().ForEach(c => c.Templates.Register("Bad", w =>
        {
            var o = new SceneObject(w, "Bad");
            o.AddComponent<NetworkView>();
            o.AddComponent<BadTarget>();
            return o;
        }));
        service.JoinAll();
        var id = service[0].Network.Instantiate("Bad", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        service.Step(3);

        // The int argument can travel, so the call does leave the sender. The receiver refuses it
        // because the List<int> parameter keeps TakesList from counting as callable, marked or
        // not.
        NetContent.View(service[0], id)!.RPC(nameof(BadTarget.TakesList), RpcTarget.Others, 1);
        service.Step(4);

        Assert.Equal(0, NetContent.View(service[1], id)!.GetComponent<BadTarget>()!.Reached);
        Assert.True(service.LogOf(service[1]).Contains("marked callable"));
    }

    /// <summary>Spawns a crate owned by client <paramref name="owner"/> and waits until every client has it.</summary>
    internal static int Spawn(LocalRoomService service, int owner, string template = NetContent.Crate)
    {
        var id = service[owner].Network.Instantiate(template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId;
        // The creator has its object at once, the others only after some steps. Without this wait,
        // a test's View(...)! on another client could yield null.
        service.StepUntilOrFail(() => service.Clients.All(c => NetContent.View(c, id) is not null), "every copy exists");
        return id;
    }

    private sealed class BadTarget : Component
    {
        public int Reached { get; private set; }

        [NetworkCallable]
        public void TakesList(List<int> values) => Reached++;
    }
}
