/*
 * Checks the display test against a fake variable lookup, so the outcome does not depend on the
 * machine running it, and both failure messages for the option they must name.
 */
using HarbourIsles.Window;

namespace HarbourIsles.Tests.Window;

public class DisplayCheckTests
{
    /// <summary>
    /// An empty value counts as unset; off Linux, neither variable is needed.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, false)]
    [InlineData(true, "", "", false)]
    [InlineData(true, ":0", null, true)]
    [InlineData(true, null, "wayland-0", true)]
    [InlineData(false, null, null, true)]
    public void A_linux_window_needs_an_x_or_wayland_display(bool isLinux, string? display, string? wayland, bool expected)
    {
        // Hides System.Environment inside this method.
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        Assert.Equal(expected, DisplayCheck.HasDisplay(isLinux, Environment));
    }

    [Fact]
    public void The_no_display_message_points_to_headless()
    {
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage);
        Assert.Contains("--headless", DisplayCheck.WindowFailedMessage);
    }
}
