/*
 * Pins the arithmetic and wording of the benchmark report. Percentile is checked alone first; then
 * samples fed through Add are read back through the windowed and headless summaries, whose
 * sentences are compared in full.
 */
using HarbourIsles.Benchmarks;

namespace HarbourIsles.Tests.Benchmarks;

public class FrameTimeReportTests
{
    /// <summary>
    /// Rank is fraction times count, rounded up: 0.5 of four values gives rank 2, and 0.99 of ten
    /// gives 9.9, so rank 10. Input may be unsorted, and an empty array yields 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.5, 0)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 0.5, 3)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.99, 10)]
    public void Percentiles_use_the_nearest_rank(double[] values, double fraction, double expected)
    {
        Assert.Equal(expected, FrameTimeReport.Percentile(values, fraction));
    }

    [Fact]
    public void The_summary_gives_median_99th_percentile_and_draw_calls_and_ignores_frames_beyond_its_room()
    {
        var report = new FrameTimeReport(3) { AllocatedBytesPerFrame = 0 };
        report.Add(2.5, 4);
        report.Add(1.25, 6);
        report.Add(3.75, 5);
        // The report was built with room for three, so this frame must not reach the maximum or
        // the percentile.
        report.Add(99, 99);

        Assert.Equal(
            "Bench: 3 frames at 1280x720: frame time median 2.50 ms, 99th percentile 3.75 ms; "
            + "draw calls per frame 5 (from 4 to 6); allocated 0 bytes per frame after warm-up.",
            report.Summary(1280, 720));
    }

    [Fact]
    public void The_headless_summary_gives_update_times_and_allocation_without_draw_calls()
    {
        var report = new FrameTimeReport(4);
        report.Add(0.125, 0);
        report.Add(0.0625, 0);
        report.Add(0.5, 0);
        report.Add(0.25, 0);

        // Allocation has not been set yet, so its clause is left out; a value of 0, as in the test
        // above, is still printed.
        Assert.Equal("Bench (headless): 4 frames: update median 0.125 ms, 99th percentile 0.500 ms.", report.HeadlessSummary());

        report.AllocatedBytesPerFrame = 12.5;
        Assert.Equal(
            "Bench (headless): 4 frames: update median 0.125 ms, 99th percentile 0.500 ms; allocated 12.5 bytes per frame after warm-up.",
            report.HeadlessSummary());
    }
}
