/*
 * Checks that a table turning UTF-8 bytes into strings returns one shared instance for repeated
 * input, stops keeping entries at its count and length bounds, and decodes malformed bytes as
 * Encoding.UTF8 does. Each test builds its own table, so no entries carry over.
 */
using System.Text;
using Sandlot.Net.Client;

namespace Sandlot.Net.Tests.Client;

/// <summary>Received call names and short texts: the same bytes give back the very same string, within the table's bounds.</summary>
public sealed class NameTableTests
{
    [Theory]
    [InlineData("ParticleHit")]
    [InlineData("Ann (2)")]
    [InlineData("Zoë ✓")]
    public void The_same_bytes_give_the_same_string_instance(string text)
    {
        var table = new NameTable(8, 64);
        var bytes = Encoding.UTF8.GetBytes(text);

        var first = table.Get(bytes);
        // ToArray makes a second array, so the match has to come from the bytes and not from the
        // array's identity.
        var second = table.Get(bytes.ToArray());

        Assert.Equal(text, first);
        Assert.Same(first, second);
    }

    [Fact]
    public void Past_its_capacity_or_length_a_text_is_decoded_anew_and_nothing_more_is_kept()
    {
        var table = new NameTable(2, 8);
        table.Get("a"u8);
        table.Get("b"u8);
        // "a" and "b" have filled both places, so "c" is decoded but not kept.
        var third = table.Get("c"u8);
        var long1 = table.Get("longer than eight"u8);
        var long2 = table.Get("longer than eight"u8);

        Assert.Equal(2, table.Count);
        Assert.Equal("c", third);
        Assert.NotSame(third, table.Get("c"u8));
        Assert.Equal("longer than eight", long1);
        Assert.NotSame(long1, long2);
    }

    [Fact]
    public void Invalid_UTF8_decodes_as_the_string_decoder_does()
    {
        var table = new NameTable(8, 64);
        byte[] bytes = [0x41, 0xFF, 0x42];

        Assert.Equal(Encoding.UTF8.GetString(bytes), table.Get(bytes));
        Assert.Equal(string.Empty, table.Get([]));
    }
}
