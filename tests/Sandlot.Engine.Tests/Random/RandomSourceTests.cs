using Sandlot.Engine.Random;

namespace Sandlot.Engine.Tests.Random;

public sealed class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);

        var fromA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();

        Assert.Equal(fromA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));
    }

    [Fact]
    public void Reseeding_starts_the_sequence_again_and_seed_zero_works()
    {
        var random = new RandomSource(0);
        var first = random.NextUInt();
        random.NextUInt();

        random.Reseed(0);

        Assert.Equal(first, random.NextUInt());
        Assert.NotEqual(random.NextUInt(), random.NextUInt());
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.001f)]
    [InlineData(5f, 5f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Range(min, max), min, max);
        }
    }

    [Fact]
    public void The_unit_value_reaches_both_ends_because_its_largest_draw_maps_to_one()
    {
        // 24 bits of each draw: 0 maps to 0 and the top value to exactly 1.
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
        var random = new RandomSource(11);
        var values = Enumerable.Range(0, 20_000).Select(_ => random.Value).ToArray();
        Assert.InRange(values.Min(), 0f, 0.001f);
        Assert.InRange(values.Max(), 0.999f, 1f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 60)]
    public void Integer_ranges_exclude_the_upper_end_and_reach_every_other_value(int min, int max)
    {
        var random = new RandomSource(9);
        var seen = new HashSet<int>();
        for (var i = 0; i < 20_000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 1)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void Integer_draws_are_spread_evenly()
    {
        var random = new RandomSource(21);
        var counts = new int[10];
        for (var i = 0; i < 100_000; i++)
        {
            counts[random.Range(0, 10)]++;
        }

        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }
}
