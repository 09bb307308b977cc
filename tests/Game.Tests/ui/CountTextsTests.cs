/*
 * Checks that CountTexts returns the right text for a number whether or not it was prepared, and
 * that prepared texts are handed out without allocating. MakeAhead and MakeFractionsAhead must run
 * before the measured loops, or building the strings would count.
 */
using System.Globalization;

namespace ShopYard.Gameplay.Tests;

public class CountTextsTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(999L)]
    [InlineData(1000L)]
    [InlineData(9999L)]
    [InlineData(10000L)]
    [InlineData(12345L)]
    [InlineData(99999L)]
    [InlineData(100000L)]
    [InlineData(1234567L)]
    [InlineData(-1500L)]
    public void Texts_made_ahead_or_on_demand_read_as_the_number_itself(long n)
    {
        // Compared before and after MakeAhead, so preparing texts must not change what a number
        // reads as; 100000 lies beyond the prepared amount. The cases fit in an int, so the cast
        // loses nothing.
        Assert.Equal(NumberStyle.Amount(n), CountTexts.Grouping(n));
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), CountTexts.Of((int)n));
        CountTexts.MakeAhead(30_000);
        Assert.Equal(NumberStyle.Amount(n), CountTexts.Grouping(n));
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), CountTexts.Of((int)n));
    }

    [Fact]
    public void Counting_down_through_numbers_made_at_a_stages_set_up_allocates_nothing()
    {
        // Selling counts the money and the goal's remainder down one unit at a time, each a text not shown before.
        CountTexts.MakeAhead(30_000);
        long allocated = ThreadAllocations.During(() =>
        {
            for (int n = 29_999; n >= 0; n--)
            {
                CountTexts.Grouping(n);
                CountTexts.Of(n);
            }
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_count_against_a_capacity_made_ahead_shows_without_allocating()
    {
        // A factory slot filling up: "0/97" ... "97/97", the capacity's texts made with the scene.
        CountTexts.MakeFractionsAhead(97);
        long allocated = ThreadAllocations.During(() =>
        {
            for (int n = 0; n <= 97; n++) CountTexts.Fraction(n, 97);
        });
        Assert.Equal(0, allocated);
        // Content is checked outside the measured block, as its assertion is not part of the
        // count.
        Assert.Equal("42/97", CountTexts.Fraction(42, 97));
    }
}
