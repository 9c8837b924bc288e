/*
 * Checks how SFXManager turns a clip name into a one-shot on the engine's audio system.
 * MakeManager builds a manager with a clip table, a volume and an output, and the tests read the
 * audio system's counters, last played sound and request queue. Two static states matter, the
 * sound switch in StageTool and the manager's Instance, so both are reset before the host is
 * created and after it is disposed.
 */
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Sound;

public sealed class SFXManagerTests : IDisposable
{
    private readonly GameTestHost _host;
    /// <summary>
    /// The samples are plain silence, since these tests compare clips by reference and never look
    /// at their content.
    /// </summary>
    private readonly AudioClip _coins = new("coins", 22050, new float[64]);
    private readonly AudioClip _sword = new("sword", 22050, new float[64]);

    public SFXManagerTests()
    {
        StageTool.ResetProcessWideState();
        SFXManager.ForgetInstance();
        _host = new GameTestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        StageTool.ResetProcessWideState();
        SFXManager.ForgetInstance();
    }

    private AudioSystem Audio => _host.Engine.Audio;

    /// <summary>A manager with its output on the same object, configured before the object first becomes active, as a scene does.</summary>
    private SFXManager MakeManager(float volume = 0.5f, params Clip[] clips)
    {
        // With no clips passed, the table gets the two default entries, Coins and Sword.
        return _host.Engine.Objects.Create("SFXManager").AddSoundManager(
            clips.Length > 0 ? clips : new[] { new Clip("Coins", _coins), new Clip("Sword", _sword) },
            volume);
    }

    [Fact]
    public void The_switch_gates_every_effect_and_the_next_call_after_switching_on_plays()
    {
        var manager = MakeManager();

        StageTool.IsOnMusic = false;
        manager.PlaySfx("Coins");
        manager.PlaySfx("Coins", 1f);
        Assert.Equal(0, Audio.PlayedCount);

        StageTool.IsOnMusic = true;
        manager.PlaySfx("Coins");

        Assert.True(Audio.TryGetLastPlayed(out var played));
        // A count of one shows that the two calls made while the switch was off were dropped, not
        // kept for later.
        Assert.Equal(1, Audio.PlayedCount);
        Assert.Same(_coins, played.Clip);
        Assert.Equal(0.5f, played.Volume);
    }

    [Fact]
    public void Two_calls_in_one_frame_play_two_overlapping_one_shots_at_their_volumes()
    {
        // This test takes the queued requests themselves, so it marks the device as available
        // before playing; the other tests need only the counters and the last sound.
        Audio.IsDeviceAvailable = true;
        var manager = MakeManager(volume: 0.3f);

        manager.PlaySfx("Coins");
        manager.PlaySfx("Sword", 0.8f);

        Assert.True(Audio.TryTakeRequest(out var first));
        Assert.True(Audio.TryTakeRequest(out var second));
        Assert.Equal((_coins, 0.3f), (first.Clip, first.Volume));
        Assert.Equal((_sword, 0.8f), (second.Clip, second.Volume));
        // No frame is stepped between the calls, so both requests carry the same frame number and
        // the second does not replace the first.
        Assert.Equal(first.Frame, second.Frame);
    }

    /// <summary>
    /// The lookup is case-sensitive, so \"coins\" misses the entry \"Coins\". Empty and null names
    /// are treated as missing and do not throw.
    /// </summary>
    [Theory]
    [InlineData("Treasure")]
    [InlineData("coins")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_missing_from_the_table_is_silent_and_logs_nothing(string? name)
    {
        var manager = MakeManager();

        manager.PlaySfx(name!);

        Assert.Equal(0, Audio.PlayedCount);
        // A silenced count of zero as well means that the request never reached the audio system.
        Assert.Equal(0, Audio.SilencedCount);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void A_second_manager_takes_over_and_only_the_older_component_is_destroyed()
    {
        var first = MakeManager();
        var firstObject = first.SceneObject;
        var second = MakeManager();

        // The newer manager takes over as soon as it is created, before the older component is
        // gone.
        Assert.Same(second, SFXManager.Instance);
        _host.StepFrames(1);
        // The variable still holds a reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null. The object and its AudioOutput must survive.
        Assert.True(first == null);
        Assert.True(EngineObject.Exists(firstObject));
        Assert.NotNull(firstObject.Get<AudioOutput>());
        Assert.Same(second, SFXManager.Instance);

        _host.Engine.Objects.Destroy(second);
        _host.StepFrames(1);
        // Once the second manager is destroyed there is nothing to fall back on, and Instance
        // becomes null.
        Assert.Null(SFXManager.Instance);
    }

    [Fact]
    public void A_name_given_twice_keeps_the_first_clip_and_says_so()
    {
        var manager = MakeManager(0.5f, new Clip("Coins", _coins), new Clip("Coins", _sword));

        manager.PlaySfx("Coins");

        Assert.True(Audio.TryGetLastPlayed(out var played));
        Assert.Same(_coins, played.Clip);
        // Entries are counted from 0, so the duplicate in second place is reported as entry 1.
        Assert.True(_host.Log.Contains("SFXManager on 'SFXManager': the clip table names \"Coins\" twice (entry 1); the first entry is kept."));
    }

    [Fact]
    public void A_manager_without_an_output_is_silent_and_reports_it_once()
    {
        _host.Engine.ExceptionPolicy = HarbourIsles.Engine.ComponentExceptionPolicy.Log;
        var manager = MakeManager();
        // Only the output is destroyed and the manager stays; the frame step lets the destruction
        // take effect before the calls.
        _host.Engine.Objects.Destroy(manager._sfxSource);
        _host.StepFrames(1);

        manager.PlaySfx("Coins");
        manager.PlaySfx("Sword");

        Assert.Equal(0, Audio.PlayedCount);
        // The whole log is compared, so a second report or a logged exception would fail the test.
        Assert.Equal(new[] { "SFXManager on 'SFXManager' has no audio output; its sound effects are silent." }, _host.Log.Texts);
    }
}
