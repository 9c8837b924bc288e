/*
 * Checks that the OnMusic and OffMusic components write StageTool.IsOnMusic each time they become
 * enabled. The flag is static and outlives a host, so it is reset before the host is built and
 * again after it is disposed.
 */
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Sound;

public sealed class MusicSwitchTests : IDisposable
{
    private readonly GameTestHost _host;

    public MusicSwitchTests()
    {
        StageTool.ResetProcessWideState();
        _host = new GameTestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        StageTool.ResetProcessWideState();
    }

    [Fact]
    public void Each_switch_sets_the_sound_flag_every_time_it_is_shown()
    {
        var on = _host.Engine.Objects.Create("OnMusic");
        on.Add<OnMusic>();
        var off = _host.Engine.Objects.Create("OffMusic");
        off.Add<OffMusic>();
        Assert.False(StageTool.IsOnMusic);

        // Adding the component has already enabled it once, so hiding and showing it proves that
        // the write is repeated.
        on.Deactivate();
        on.Activate();
        Assert.True(StageTool.IsOnMusic);

        // Hiding a switch changes nothing; only showing it does.
        off.Deactivate();
        Assert.True(StageTool.IsOnMusic);
        off.Activate();
        Assert.False(StageTool.IsOnMusic);

        var offSwitch = off.Get<OffMusic>()!;
        StageTool.IsOnMusic = true;
        // Toggling the component alone, with its object still active, sets the flag too.
        offSwitch.Enabled = false;
        offSwitch.Enabled = true;
        Assert.False(StageTool.IsOnMusic);
    }
}
