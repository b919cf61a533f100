/*
 * Exercises the low-level wire codecs: single values, property tables and the splitting of packets
 * into frames. Readers report bad input through a Failed flag, so the tests read first and check
 * the flag afterwards. Computed sizes and buffer trimming are compared with what the writer really
 * holds.
 */
using System.Numerics;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Tests.Protocol;

public sealed class CodecTests
{
    public static TheoryData<object?> Values =>
    [
        null, 0, -123_456, 3.5f, float.NaN, true, false, string.Empty, "héllo wörld",
        new byte[] { 0, 255, 7 }, new Vector3(1, -2, 3.25f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
    ];

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_round_trip_and_every_truncation_fails_cleanly(object? value)
    {
        using var writer = new NetWriter();
        ValueCodec.Write(writer, value);
        var bytes = writer.WrittenSpan.ToArray();

        var reader = new NetReader(bytes);
        // Assert.Equal takes NaN as equal to itself and compares arrays by element, so one
        // assertion serves the whole list of values.
        Assert.Equal(value, ValueCodec.Read(ref reader, NetLimits.Default));
        Assert.True(reader.IsCompleteAndValid);

        for (var length = 0; length < bytes.Length; length++)
        {
            var truncated = new NetReader(bytes.AsSpan(0, length));
            ValueCodec.Read(ref truncated, NetLimits.Default);
            Assert.True(truncated.Failed);
            // Skip gets a reader of its own, because Read has already moved and failed the other
            // one; both must reject the same cuts.
            var skipped = new NetReader(bytes.AsSpan(0, length));
            ValueCodec.Skip(ref skipped, NetLimits.Default);
            Assert.True(skipped.Failed);
        }
    }

    [Theory]
    [InlineData(1u << 30)]
    [InlineData(5000u)]
    public void A_length_over_its_limit_fails_before_anything_is_allocated(uint claimedLength)
    {
        using var writer = new NetWriter();
        writer.WriteByte(5); // string tag
        writer.WriteVarUInt(claimedLength);
        // Only 16 bytes back a claim of 5000 or 1,073,741,824, so a reader that allocated by the
        // claim would exceed the 1024-byte bound below.
        writer.WriteRaw(new byte[16]);
        var bytes = writer.WrittenSpan.ToArray();

        // The counter is per thread, so tests running in parallel do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var reader = new NetReader(bytes);
        var value = ValueCodec.Read(ref reader, NetLimits.Default);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(reader.Failed);
        Assert.Equal(string.Empty, value);
        Assert.True(allocated < 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void A_table_count_larger_than_the_bytes_left_fails_without_reading_on()
    {
        using var writer = new NetWriter();
        // The table claims 20 entries, but only "k" = 1 follows.
        writer.WriteVarUInt(20);
        writer.WriteString("k");
        ValueCodec.Write(writer, 1);
        var reader = new NetReader(writer.WrittenSpan);

        PropertyTableCodec.Read(ref reader, NetLimits.Default);

        Assert.True(reader.Failed);
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 1 })]
    [InlineData(new byte[] { 5, 0, 1, 2 })]
    [InlineData(new byte[] { 2, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 1, 2, 3 })]
    public void Frames_with_impossible_lengths_fail(byte[] packet)
    {
        var frames = new FrameReader(packet, NetLimits.Default.MaxMessageSize);
        // The loop drains the packet. TryNext returning false does not tell a normal end from a
        // bad length, so Failed is checked afterwards.
        while (frames.TryNext(out _, out _))
        {
        }

        Assert.True(frames.Failed);
    }

    [Fact]
    public void Measured_sizes_match_what_is_written()
    {
        // The 100 'é' characters take 200 bytes in UTF-8, so a size counted in characters would
        // not match.
        var table = new Dictionary<string, object?>
        {
            ["i"] = 1,
            ["f"] = 2f,
            ["t"] = true,
            ["n"] = null,
            ["s"] = new string('\u00e9', 100),
            ["b"] = new byte[200],
            ["v"] = System.Numerics.Vector3.One,
            ["q"] = System.Numerics.Quaternion.Identity,
        };
        using var writer = new NetWriter();
        PropertyTableCodec.Write(writer, table);
        Assert.Equal(writer.Length, PropertyTableCodec.SizeOf(table));

        writer.Clear();
        var listed = new HashSet<string>(["s", "v"], StringComparer.Ordinal);
        // Writing a table cut down to the listed keys gives the reference length that SizeOfListed
        // must reach from the full table.
        PropertyTableCodec.Write(writer, table.Where(p => listed.Contains(p.Key)).ToDictionary());
        Assert.Equal(writer.Length, PropertyTableCodec.SizeOfListed(table, listed));
    }

    [Fact]
    public void A_writer_gives_back_a_buffer_a_burst_made_large_once_it_is_empty()
    {
        using var writer = new NetWriter(256);
        writer.WriteRaw(new byte[200_000]);
        // The 200,000 bytes are still in the writer, so trimming must leave the buffer alone;
        // after Clear the same call shrinks it.
        writer.Trim(16 * 1024);
        Assert.True(writer.Capacity >= 200_000);

        writer.Clear();
        writer.Trim(16 * 1024);
        Assert.InRange(writer.Capacity, 16 * 1024, 32 * 1024);
    }
}
