/*
 * Round-trips a process record and a seat message through ClusterCodec, then feeds the decoders
 * cut, lengthened and altered bytes. The two static records are shared by the tests and only read.
 */
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Tests.Cluster;

/// <summary>What one process writes for the others reads back whole, and anything damaged reads as nothing.</summary>
public sealed class ClusterCodecTests
{
    private static readonly ClusterProcess Process = new("p1", "10.0.0.5", 7777, 12,
    [
        new ClusterRoom("1.0", "Alpha", 3, 8, true, true, new Dictionary<string, object?> { ["map"] = "Field", ["mode"] = 2 }),
        new ClusterRoom("1.0", "Hidden", 1, 32, false, false, new Dictionary<string, object?>()),
    ]);

    private static readonly ClusterMessage Answer = new(ClusterMessageKind.SeatAnswer, 42, "p2", SeatKind.Join, "1.0", "Alpha", "Alice")
    {
        Code = JoinFailureCode.None,
        Token = "00FF",
        Address = "10.0.0.6",
        Port = 7778,
    };

    [Fact]
    public void A_process_record_reads_back_as_written()
    {
        var read = ClusterCodec.DecodeProcess(ClusterCodec.Encode(Process));
        Assert.NotNull(read);
        // Dictionaries have no value equality of their own, so the record with its rooms is
        // checked field by field.
        Assert.Equal((Process.Id, Process.Address, Process.Port, Process.Load), (read.Id, read.Address, read.Port, read.Load));
        Assert.Equal(["Alpha", "Hidden"], read.Rooms.Select(r => r.Name));
        Assert.Equal((3, 8, true, true), (read.Rooms[0].Players, read.Rooms[0].MaxPlayers, read.Rooms[0].IsOpen, read.Rooms[0].IsVisible));
        Assert.Equal((false, false), (read.Rooms[1].IsOpen, read.Rooms[1].IsVisible));
        Assert.Equal("Field", read.Rooms[0].Listed["map"]);
        Assert.Equal(2, read.Rooms[0].Listed["mode"]);
    }

    /// <summary>
    /// One assertion compares the whole message, which rests on ClusterMessage having value
    /// equality.
    /// </summary>
    [Fact]
    public void A_message_reads_back_as_written() =>
        Assert.Equal(Answer, ClusterCodec.DecodeMessage(ClusterCodec.Encode(Answer)));

    [Fact]
    public void Every_cut_short_or_lengthened_record_reads_as_nothing()
    {
        var process = ClusterCodec.Encode(Process);
        var message = ClusterCodec.Encode(Answer);
        // The loop starts at empty input and stops one byte short of the full record, which is the
        // one length that must decode.
        for (var length = 0; length < process.Length; length++)
        {
            Assert.Null(ClusterCodec.DecodeProcess(process.AsSpan(0, length)));
        }

        for (var length = 0; length < message.Length; length++)
        {
            Assert.Null(ClusterCodec.DecodeMessage(message.AsSpan(0, length)));
        }

        // A single extra zero byte must spoil a valid record, so the decoder has to account for
        // the exact length.
        Assert.Null(ClusterCodec.DecodeProcess([.. process, 0]));
        Assert.Null(ClusterCodec.DecodeMessage([.. message, 0]));
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        // The fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(7);
        var process = ClusterCodec.Encode(Process);
        for (var i = 0; i < 2000; i++)
        {
            var bytes = (byte[])process.Clone();
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // The result is ignored because a record with one changed byte may still be valid;
            // only an exception fails the test.
            _ = ClusterCodec.DecodeProcess(bytes);
            var noise = new byte[random.Next(64)];
            random.NextBytes(noise);
            _ = ClusterCodec.DecodeMessage(noise);
        }
    }
}
