/*
 * Checks how strings are written to and read from a network stream, without a room or clients.
 * RoundTrip writes through a callback, can cut bytes off the end and returns a loaded reader. Bad
 * input shows up in flags, Failed on the reader and Overflowed on the writer, and not as
 * exceptions.
 */
using Sandlot.Engine.Networking;

namespace Sandlot.Engine.Tests.Networking;

public sealed class StreamStringTests
{
    private static NetworkStreamReader RoundTrip(Action<NetworkStreamWriter> write, int cut = 0)
    {
        var writer = new NetworkStreamWriter(256);
        writer.Reset(0);
        write(writer);
        var reader = new NetworkStreamReader(256);
        // A cut of 0 keeps all the bytes, since ..^0 runs to the end.
        reader.Load(writer.Written[..^cut]);
        return reader;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Camo Desert")]
    [InlineData("Tarnmuster grün – ☀")]
    public void A_string_or_nothing_comes_back_as_written_with_what_follows_it(string? text)
    {
        // The int behind the string comes back right only if reading the string, even a null or
        // empty one, consumed exactly its own bytes.
        var reader = RoundTrip(w =>
        {
            w.WriteString(text);
            w.WriteInt(-7);
        });
        Assert.Equal(text, reader.ReadString());
        Assert.Equal(-7, reader.ReadInt());
        Assert.False(reader.Failed);
    }

    [Fact]
    public void A_repeated_value_returns_the_instance_it_was_given()
    {
        // Builds a separate instance. With the literal itself, interning could make the Same check
        // pass by accident.
        var previous = new string("Camo Desert".AsSpan());
        var reader = RoundTrip(w => w.WriteString("Camo Desert"));
        Assert.Same(previous, reader.ReadString(previous));

        reader = RoundTrip(w => w.WriteString("Camo Snow"));
        Assert.Equal("Camo Snow", reader.ReadString(previous));
    }

    [Fact]
    public void A_length_past_the_end_fails_the_read_instead_of_throwing()
    {
        // The stored length still covers the full text, but its last three bytes are gone.
        var reader = RoundTrip(w => w.WriteString("Camo Desert"), cut: 3);
        Assert.Null(reader.ReadString());
        Assert.True(reader.Failed);
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void A_string_that_does_not_fit_overflows_the_writer()
    {
        var writer = new NetworkStreamWriter(8);
        writer.Reset(0);
        writer.WriteString("far too long for eight bytes");
        Assert.True(writer.Overflowed);
    }
}
