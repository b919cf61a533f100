/*
 * Checks a cache that turns numbers and counters into strings and hands back the same instance
 * when asked again, so repeated reads need no new string.
 */
using Sandlot.Game.Util;

namespace Sandlot.Game.Tests.Util;

public sealed class ShownTextsTests
{
    [Theory]
    [InlineData(30, 90, "30/90")]
    [InlineData(0, 0, "0/0")]
    [InlineData(-1, 2147483647, "-1/2147483647")]
    public void A_counter_reads_as_the_game_writes_it_and_comes_back_as_the_same_string(int a, int b, string expected)
    {
        var texts = new ShownTexts();
        var first = texts.Get(a, '/', b);
        Assert.Equal(expected, first);
        Assert.Same(first, texts.Get(a, '/', b));
        // Looking up the bare characters finds the string made from the numbers, so both routes
        // share one store.
        Assert.Same(first, texts.Get(expected.AsSpan()));
    }

    [Theory]
    [InlineData(100, "100")]
    [InlineData(-5, "-5")]
    public void A_number_reads_in_invariant_digits(int value, string expected)
    {
        var texts = new ShownTexts();
        Assert.Equal(expected, texts.Get(value));
        Assert.Same(texts.Get(value), texts.Get(value));
    }

    [Fact]
    public void Past_its_capacity_it_starts_afresh_and_still_reads_right()
    {
        var texts = new ShownTexts(capacity: 2);
        var one = texts.Get(1);
        texts.Get(2);
        // The third text exceeds the capacity of two and empties the store, so 1 is built again as
        // an equal but new string.
        texts.Get(3);
        var again = texts.Get(1);
        Assert.Equal("1", again);
        Assert.NotSame(one, again);
    }
}
