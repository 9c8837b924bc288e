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
    public void A_counter_that_goes_back_to_a_number_it_showed_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var label = host.Engine.Objects.Create("Counter").Add<TextLabel>();
        for (int value = 0; value < 50; value++)
            label.ShowInteger(value);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            for (int value = 0; value < 50; value++)
                label.ShowInteger(value);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("49", label.Text);
        Assert.Same(NumberText.Of(49), label.Text);
    }
}
