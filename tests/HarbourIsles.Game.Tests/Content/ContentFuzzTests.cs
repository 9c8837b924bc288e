using HarbourIsles.Bench.Fuzz;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>
/// Seeded fuzzing of the content loader: damaged files (cut short, flipped bytes, wrong kinds of
/// value, huge numbers, 10,000-deep nesting, lost keys) never throw, and each gets one clear line.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private readonly ContentFuzzRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_good_fixture_loads_and_opens_without_an_error()
    {
        Assert.Empty(_run.LoadGoodFolder());
    }

    [Theory]
    [InlineData(20261225)]
    [InlineData(7)]
    public void Damaged_content_files_never_throw_and_each_gets_one_clear_line(int seed)
    {
        var report = _run.Run(seed, inputs: 200);

        Assert.True(report.ViolationCount == 0, report + Environment.NewLine + string.Join(Environment.NewLine, report.Violations));
        Assert.Equal(0, report.Escaped);
        // The mutations must mostly land: a run that damaged nothing would pass for the wrong reason.
        Assert.True(report.Refused > report.Inputs / 2, report.ToString());
    }
}
