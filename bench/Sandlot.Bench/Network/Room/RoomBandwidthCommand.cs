/*
 * Measures the traffic of one busy room by running all its clients in this process. Run connects
 * each client world through a CountingTransport, then Rig steps them through lobby, room and
 * spawning until all see everything. After a settling time it takes a Snapshot of each transport,
 * steps the measured seconds, takes another and turns the differences into rates to print. Client
 * 0 creates the room and spawns the props and vehicles; client 1 also records incoming states by
 * template, so at least two players are needed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Server;
using Sandlot.Net.Transport;
using Sandlot.Net.Transport.InMemory;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Room;

/// <summary>
/// A full sandbox room: N players running, looking, aiming and firing, the master client owning P props of the
/// game's own templates (explosive barrels among them, blasts throwing some every few seconds) and V vehicles, one of
/// them driven by another player. Prints what the master client sends and what each client receives, in
/// messages, packets and bytes a second, over the in-memory transport (real codec and server; UDP bytes estimated
/// as payload plus 32 bytes a packet) or over UDP on loopback (LiteNetLib's own counters, paced in real time).
/// Usage: room-bandwidth [memory|udp] [players=12] [props=100] [vehicles=3] [seconds=20] [messageRate=300] [blastEverySeconds=4] [blastRadius=6]
/// </summary>
public static class RoomBandwidthCommand
{
    // IPv4 20 + UDP 8 + the library's header of a sequenced or reliable packet, 4.
    private const int HeaderEstimate = 32;
    /// <summary>
    /// Leaves out the library's own header, since LiteNetLib's byte count, to which this is added,
    /// already has it.
    /// </summary>
    private const int IpUdpHeader = 28;
    private const float Dt = 1f / 60f;

    public static int Run(bool udp, int players, int props, int vehicles, int seconds, int rate, int blastEvery, int blastRadius)
    {
        // The burst is twice the rate, so 300 gives 600. The same options go to the in-memory
        // server and to the UDP host, which keeps the two kinds of run comparable.
        var server = new RoomServerOptions { MessageRate = rate, MessageBurst = 2 * rate };
        // Connect is off because the loop below connects each world itself, through a counting
        // wrapper.
        using var service = new LocalRoomService(new LocalRoomServiceOptions
        {
            Clients = players,
            Setup = RoomContent.Setup,
            Connect = false,
            Server = server,
            Seed = 7,
        });
        // Port 0 lets the system choose, and the real port is read from the host after Start. In
        // memory there is no host and the port passed on stays 0.
        using var host = udp ? new RoomServerHost(new RoomServerHostOptions { Port = 0, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, Server = server }) : null;
        host?.Start();
        var transports = new List<CountingTransport>();
        foreach (var world in service.Clients)
        {
            IClientTransport inner = udp ? new LiteNetClientTransport(new LiteNetSettings { EnableStatistics = true }) : service.Network.CreateClient(InMemoryLinkOptions.Perfect);
            var counting = new CountingTransport(inner);
            transports.Add(counting);
            world.Network.Connect(counting, udp ? NetworkSettings.Loopback : LocalRoomService.ServerAddress, new NetworkSettings
            {
                GameVersion = "bench",
                Nickname = world.Name,
                Port = host?.Port ?? 0,
            });
        }

        var rig = new Rig(service, udp);
        rig.Join(players);
        Spawn(rig, service, props, vehicles, blastEvery, blastRadius);
        // Five seconds let the rush of spawning and the ownership request pass before the first
        // snapshot, so they don't raise the rates.
        rig.StepSeconds(5f);

        var start = transports.Select(Snapshot.Of).ToList();
        var entries = service[0].Network.StreamsSent;
        var bySize = new Dictionary<string, (long Count, long Bytes)>();
        // Subscribed after settling, so the counts cover the measured time alone. A view this
        // client can't find is booked under "?".
        service[1].Network.Connection!.StreamEntryReceived += (sender, tick, view, payload) =>
        {
            var name = service[1].Network.FindView(view)?.Template ?? "?";
            var (c, b) = bySize.GetValueOrDefault(name);
            bySize[name] = (c + 1, b + payload.Length);
        };
        var busiest = default(Snapshot);
        for (var second = 0; second < seconds; second++)
        {
            var before = Snapshot.Of(transports[0]);
            rig.StepSeconds(1f);
            var one = Snapshot.Of(transports[0]).Minus(before);
            // Judged by bytes sent, but the whole snapshot is kept, so its message and packet
            // figures belong to that same second.
            busiest = one.BytesSent > busiest.BytesSent ? one : busiest;
        }

        var end = transports.Select(Snapshot.Of).ToList();
        // The counters have run since connecting, so only differences matter: 1,000 frames at the
        // start and 5,000 after 20 s give 200 a second.
        var rates = start.Zip(end, (a, b) => b.Minus(a).Per(seconds)).ToList();

        Console.WriteLine($"{players} players, {props} props, {vehicles} vehicles, {seconds} s, {(udp ? "UDP on loopback, real time" : "in-memory transport")}, server message rate {rate}/s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"master sends:   {rates[0].FramesSent,7:F1} msg/s {rates[0].PacketsSent,7:F1} packets/s {rates[0].BytesSent / 1024,7:F2} KB/s payload"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"master, busiest second: {busiest.FramesSent,7:F1} msg/s {busiest.PacketsSent,7:F1} packets/s {busiest.BytesSent / 1024,7:F2} KB/s payload"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"master object states: {(service[0].Network.StreamsSent - entries) / (double)seconds:F1}/s; states received by client 1, by template:"));
        foreach (var pair in bySize)
        {
            // An entry is created by its first arrival, so Count is at least 1 and the mean
            // payload never divides by zero.
            Console.WriteLine($"  {pair.Key}: {pair.Value.Count / (double)seconds:F1}/s, {pair.Value.Bytes / (double)pair.Value.Count:F1} B payload each");
        }

        // A list of one, so mean and max are the same here; the next call spans all clients, the
        // master included.
        Print("master receives", [rates[0]], udp);
        Print("each client receives", rates, udp);
        Console.WriteLine($"kicks since the room filled: {Kicks(service, host)}; clients still in the room: {service.Clients.Count(c => c.Network.InRoom)} of {players}");
        // Comes after the report, so the figures are already printed if this throws.
        service.AssertNoErrors();
        return 0;
    }

    private static void Print(string what, List<Snapshot> rates, bool udp)
    {
        // Takes one figure from each client's rates and sets the mean beside the highest. Sums are
        // made per client first: 100 packets a second add 3,200 B, or 3.125 KB, to that client's
        // UDP estimate.
        string Stat(Func<Snapshot, double> f, string format) =>
            string.Create(CultureInfo.InvariantCulture, $"{rates.Average(f).ToString(format, CultureInfo.InvariantCulture),7} mean {rates.Max(f).ToString(format, CultureInfo.InvariantCulture),7} max");
        Console.WriteLine($"{what}:");
        Console.WriteLine($"  messages/s        {Stat(r => r.FramesReceived, "F1")}");
        Console.WriteLine($"  packets/s         {Stat(r => r.PacketsReceived, "F1")}");
        Console.WriteLine($"  KB/s payload      {Stat(r => r.BytesReceived / 1024, "F2")}");
        Console.WriteLine($"  KB/s est. UDP     {Stat(r => (r.BytesReceived + (r.PacketsReceived * HeaderEstimate)) / 1024, "F2")}  (payload + {HeaderEstimate} B a packet)");
        // In memory these counters are all 0, so the rows are left out.
        if (udp)
        {
            Console.WriteLine($"  KB/s LiteNetLib   {Stat(r => r.UdpBytesReceived / 1024, "F2")}  (the library's count: its headers, acks, pings, resends)");
            Console.WriteLine($"  KB/s + IP/UDP     {Stat(r => (r.UdpBytesReceived + (r.UdpPacketsReceived * IpUdpHeader)) / 1024, "F2")}  ({Datagrams(rates)} datagrams/s mean, {IpUdpHeader} B each)");
        }
    }

    private static string Datagrams(List<Snapshot> rates) => rates.Average(x => x.UdpPacketsReceived).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Order matters: room objects first, then one character per client, then a wait until all are
    /// known everywhere, because the driver has to find the first vehicle by its view id in its own
    /// world.
    /// </summary>
    private static void Spawn(Rig rig, LocalRoomService service, int props, int vehicles, int blastEvery, int blastRadius)
    {
        var master = service[0];
        var bodies = new List<RigidBody>();
        for (var i = 0; i < props; i++)
        {
            // Rows of ten, 3 units apart, starting at -15 on both axes. Prop 23 is column 3 of row
            // 2, so x is -6 and z is -9.
            var position = new Vector3(((i % 10) * 3f) - 15f, 1f, ((i / 10) * 3f) - 15f);
            var prop = master.Network.InstantiateRoomObject(RoomContent.Props[i % RoomContent.Props.Length], position, Quaternion.Identity)!;
            bodies.Add(prop.GetComponent<RigidBody>()!);
        }

        // The blaster holds this same list and pushes only the props its client owns at that
        // moment.
        new SceneObject(master, "Blaster").AddComponent(new PropBlaster(bodies, blastEvery, blastRadius));
        var cars = new List<int>();
        for (var i = 0; i < vehicles; i++)
        {
            var car = master.Network.InstantiateRoomObject(RoomContent.Vehicle, new Vector3(30f + (i * 6f), 1f, 30f), Quaternion.Identity)!;
            cars.Add(car.GetComponent<NetworkView>()!.ViewId);
        }

        foreach (var world in service.Clients)
        {
            var actor = world.Network.LocalActor;
            var character = world.Network.Instantiate(RoomContent.Character, new Vector3(actor * 4f, 0, -30f), Quaternion.Identity)!;
            character.AddComponent(new RoomPlayer(actor));
        }

        // With 100 props, 3 vehicles and 12 clients, each client must know at least 115 views.
        rig.StepUntil(() => service.Clients.All(c => c.Network.Views.Count >= props + vehicles + service.Clients.Count), "every client has every object");
        if (cars.Count > 0 && service.Clients.Count > 1)
        {
            // Client 3, or the last one in a smaller room. With two clients or more this is never
            // 0, so the vehicle is requested by someone other than the client that spawned it.
            var driver = service[Math.Min(3, service.Clients.Count - 1)];
            var car = driver.Network.FindView(cars[0])!;
            car.RequestOwnership();
            car.SceneObject.AddComponent<VehicleDriver>();
        }
    }

    /// <summary>
    /// Over UDP the clients talk to the host, so its figures count; in memory the service's own
    /// server has them.
    /// </summary>
    private static long Kicks(LocalRoomService service, RoomServerHost? host) => host?.Stats.Kicks ?? service.Server.Stats.Kicks;

    /// <summary>Steps the clients together; over UDP each frame waits for its moment on the real clock.</summary>
    private sealed class Rig(LocalRoomService service, bool realTime)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _frames;

        public void Step()
        {
            service.Step();
            _frames++;
            if (!realTime)
            {
                return;
            }

            // Deadlines count from the start of the clock, not from the last frame: frame 120 is
            // due at about 2 s. After a slow frame, the next ones run without waiting until the
            // schedule is caught up.
            var due = TimeSpan.FromSeconds(_frames * Dt);
            while (_clock.Elapsed < due)
            {
                Thread.Sleep(1);
            }
        }

        public void StepSeconds(float seconds)
        {
            for (var i = 0; i < (int)(seconds / Dt); i++)
            {
                Step();
            }
        }

        public void StepUntil(Func<bool> condition, string what, int maxFrames = 1200)
        {
            // The condition is tested before each step, so one already met costs no frame.
            for (var i = 0; i < maxFrames && !condition(); i++)
            {
                Step();
            }

            // Tested once more so that success on the very last frame still counts. Conditions are
            // evaluated many times and must not have side effects.
            if (!condition())
            {
                throw new TimeoutException($"Not reached within {maxFrames} frames: {what}");
            }
        }

        /// <summary>
        /// The room must exist before anyone joins it, and the others enter one at a time, each
        /// wait with its own frame limit. The number of players must match the number of clients,
        /// or the last wait times out.
        /// </summary>
        public void Join(int players)
        {
            StepUntil(() => service.Clients.All(c => c.Network.InLobby), "every client in the lobby");
            service[0].Network.CreateRoom("room", new RoomOptions { MaxPlayers = (byte)players });
            StepUntil(() => service[0].Network.InRoom, "the room created");
            for (var i = 1; i < service.Clients.Count; i++)
            {
                service[i].Network.JoinRoom("room");
                var client = service[i];
                StepUntil(() => client.Network.InRoom, $"{client.Name} in the room");
            }

            StepUntil(() => service.Clients.All(c => c.Network.Players.Count == players), "every client sees every player");
        }
    }

    /// <summary>
    /// Holds doubles so that one type serves for running totals, their differences and rates per
    /// second.
    /// </summary>
    private readonly record struct Snapshot(
        double FramesSent,
        double PacketsSent,
        double BytesSent,
        double FramesReceived,
        double PacketsReceived,
        double BytesReceived,
        double UdpBytesReceived,
        double UdpPacketsReceived)
    {
        public static Snapshot Of(CountingTransport t)
        {
            // Null for the in-memory transport, which leaves both UDP figures at 0.
            var udp = t.Inner as LiteNetClientTransport;
            return new Snapshot(
                t.FramesSent,
                t.PacketsSent,
                t.BytesSent,
                t.FramesReceived,
                t.PacketsReceived,
                t.BytesReceived,
                udp?.BytesReceived ?? 0,
                udp?.PacketsReceived ?? 0);
        }

        /// <summary>
        /// Called on the later snapshot with the earlier one as argument; the counters only grow,
        /// so that order keeps the differences from going negative.
        /// </summary>
        public Snapshot Minus(Snapshot o) => new(
            FramesSent - o.FramesSent,
            PacketsSent - o.PacketsSent,
            BytesSent - o.BytesSent,
            FramesReceived - o.FramesReceived,
            PacketsReceived - o.PacketsReceived,
            BytesReceived - o.BytesReceived,
            UdpBytesReceived - o.UdpBytesReceived,
            UdpPacketsReceived - o.UdpPacketsReceived);

        public Snapshot Per(double seconds) => new(
            FramesSent / seconds,
            PacketsSent / seconds,
            BytesSent / seconds,
            FramesReceived / seconds,
            PacketsReceived / seconds,
            BytesReceived / seconds,
            UdpBytesReceived / seconds,
            UdpPacketsReceived / seconds);
    }
}
