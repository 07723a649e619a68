/*
 * Checks a text writer that fills a fixed piece of stack memory handed to it by the caller. The
 * tests append to a fresh writer and read the result back through Written. Fits turns false after
 * a piece has found no room, and the last test counts allocations over many writes.
 */
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class CharWriterTests
{
    [Theory]
    [InlineData(0L, "", "$0")]
    [InlineData(-45L, "", "$-45")]
    [InlineData(1234567L, "N0", "$1,234,567")]
    [InlineData(long.MaxValue, "", "$9223372036854775807")]
    public void Words_and_numbers_are_written_in_the_invariant_culture(long number, string format, string expected)
    {
        var text = new CharWriter(stackalloc char[32]);
        text.Append("$");
        text.Append(number, format);
        Assert.True(text.Fits);
        Assert.Equal(expected, text.Written.ToString());
    }

    [Fact]
    public void What_does_not_fit_is_left_out_and_said_so_and_what_fit_is_kept()
    {
        // "Wells: " takes seven of the eight places. The five digits of 12345 cannot go in the one
        // left, so none of them is written, and that place is still free for "!".
        var text = new CharWriter(stackalloc char[8]);
        text.Append("Wells: ");
        text.Append(12345);
        Assert.False(text.Fits);
        Assert.Equal("Wells: ", text.Written.ToString());
        text.Append("!");
        Assert.Equal("Wells: !", text.Written.ToString());
    }

    [Fact]
    public void Writing_figures_over_and_over_makes_nothing()
    {
        static int Write(long n)
        {
            var text = new CharWriter(stackalloc char[48]);
            text.Append("Rental Income: $");
            text.Append(n, "N0");
            return text.Written.Length;
        }

        var total = 0;
        var allocated = SteadyAllocation.Of(() =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                total += Write(i * 37L);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(total > 0);
    }
}
