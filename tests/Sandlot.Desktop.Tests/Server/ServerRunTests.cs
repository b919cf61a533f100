/*
 * Checks the server's start-up and its status line without a separate process. One test occupies a
 * UDP port and runs the server in-process against it, reading the outcome from the exit code and
 * the error writer. The other fills an in-memory cluster, then reads its figures twice through a
 * meter, which shows which figures are current totals and which count only since the previous
 * reading.
 */
using System.Net;
using System.Net.Sockets;
using Sandlot.Desktop.Backend;
using Sandlot.Desktop.Server;

namespace Sandlot.Desktop.Tests.Server;

public sealed class ServerRunTests
{
    [Fact]
    public void A_taken_port_ends_the_server_with_its_exit_code_and_one_line()
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 lets the system pick a free port. The socket stays bound until the test ends, so
        // the server's own bind to that number has to fail.
        taken.Bind(new IPEndPoint(IPAddress.Any, 0));
        var port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var data = Directory.CreateTempSubdirectory("sandlot-server-run-").FullName;
        using var errors = new StringWriter();
        try
        {
            var code = ServerProgram.Run(new DesktopOptions { Server = true, Port = port, DataFolder = data, ConfigPath = null }, errors);

            Assert.Equal(ServerExitCodes.PortInUse, code);
            var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"error: UDP port {port} is already in use (another server, or a game hosting on it); choose another with --port or SANDLOT_SERVER_PORT", line);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_status_line_reads_the_servers_figures_through_its_meter()
    {
        var cluster = new AdminCluster();
        cluster.Join("Alice", "Field-1");
        cluster.Join("Bob", "Field-1");
        cluster.Run("kick Bob");
        using var metrics = new ServerMetrics(cluster.Server, "test");
        using var status = new StatusLine(metrics.Meter);

        var line = status.Read(seconds: 2);

        Assert.Matches(@"^1 players, 1 rooms, \d+ messages/s in, \d+ bytes/s out, 1 kicks$", line);
        // The rate is the frames received so far divided by the two seconds passed in, rounded
        // down. The meter was made after the joins and the kick, yet the first reading still
        // covers them.
        Assert.Equal(cluster.Server.Stats.FramesReceived / 2, long.Parse(line.Split(", ")[2].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        // Nothing happens between the readings, so the rates and kicks drop to zero while players
        // and rooms keep their current values.
        Assert.Equal("1 players, 1 rooms, 0 messages/s in, 0 bytes/s out, 0 kicks", status.Read(seconds: 2));
    }
}
