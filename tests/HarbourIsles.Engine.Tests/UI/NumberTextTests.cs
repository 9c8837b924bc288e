/*
 * Checks that integers turn into plain digits and that a label can show them without allocating,
 * which relies on NumberText handing out the same string for the same number.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Engine.Tests.UI;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10_000, "10000")]
    [InlineData(-5, "-5")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Numbers_read_as_invariant_digits(int value, string expected)
    {
        Assert.Equal(expected, NumberText.Of(value));
    }

    [Fact]
    public void A_counter_showing_numbers_for_the_first_time_or_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.Objects.Create("Counter").Add<TextLabel>();
        // Any one-off work of the first call happens before the measurement starts.
        label.ShowInteger(0);

        // Counts this thread alone, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Numbers no other test shows, so each is shown here for the first time in the process.
        for (int value = 7000; value < 7100; value++)
            label.ShowInteger(value);
        for (int round = 0; round < 20; round++)
        {
            for (int value = 7000; value < 7050; value++)
                label.ShowInteger(value);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("7049", label.Text);
        Assert.Same(NumberText.Of(7049), label.Text);
    }
}
