/*
 * Steps a headless engine and checks how its clock turns frame lengths into scaled and real time.
 */
using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests.Time;

public sealed class GameTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scaled_time_follows_the_time_scale_and_real_time_does_not()
    {
        var time = _host.Engine.Time;
        time.TimeScale = 0.5f;
        // Sixty frames make one real second, so half speed gives 0.5 scaled seconds.
        _host.StepFrames(60);
        Assert.Equal(0.5f, time.Time, 3);
        Assert.Equal(1f, time.UnscaledTime, 3);
        Assert.Equal(60, time.FrameCount);
        // Negative scales become zero, so time cannot run backwards.
        time.TimeScale = -3f;
        Assert.Equal(0f, time.TimeScale);
    }

    [Fact]
    public void A_long_frame_is_cut_so_time_never_jumps()
    {
        var time = _host.Engine.Time;
        _host.Engine.Step(5f);
        Assert.Equal(time.MaximumFrameDelta, time.UnscaledTime, 4);
        Assert.Equal(time.MaximumFrameDelta, time.Time, 4);
        // A NaN frame adds no time.
        _host.Engine.Step(float.NaN);
        Assert.Equal(time.MaximumFrameDelta, time.Time, 4);
    }
}
