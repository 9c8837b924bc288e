/*
 * Follows one-shot sounds from an AudioOutput into the AudioSystem, without real sound hardware. A
 * played request goes into a bounded record for inspection and, only while a device is marked
 * available, also into a bounded queue that TryTakeRequest drains. Tests that look at the queue
 * must therefore set IsDeviceAvailable before playing. The rest checks how volume is worked out,
 * what silences a sound, and what is lost when the record or the queue is full.
 */
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so the counters start at zero
    /// and nothing carries over.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AudioClip _clip = new("beep", 22050, new float[100]);
    private readonly AudioClip _other = new("boop", 22050, new float[200]);

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Engine.Audio;

    private AudioOutput MakeOutput(float volume = 1f)
    {
        var output = _host.Engine.Objects.Create("speaker").Add<AudioOutput>();
        output.Volume = volume;
        return output;
    }

    [Fact]
    public void One_shots_in_the_same_frame_all_play_and_are_queued_for_the_device_in_order()
    {
        Audio.IsDeviceAvailable = true;
        var output = MakeOutput();
        _host.StepFrames(3);

        output.PlayOnce(_clip);
        output.PlayOnce(_other, 0.25f);
        output.PlayOnce(_clip);

        Assert.Equal(3, Audio.PlayedCount);
        // No frame is stepped between the plays and this read, so the three requests must carry
        // this same frame number.
        int frame = _host.Engine.Time.FrameCount;
        var taken = new List<OneShotRequest>();
        while (Audio.TryTakeRequest(out var request))
            taken.Add(request);
        Assert.Equal(new[]
        {
            new OneShotRequest(_clip, 1f, frame),
            new OneShotRequest(_other, 0.25f, frame),
            new OneShotRequest(_clip, 1f, frame),
        }, taken);
        Assert.Equal(0, Audio.QueuedCount);
        // Taking requests empties the queue but leaves the record untouched.
        Assert.Equal(3, Audio.RecordedCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.125f)]
    [InlineData(2f, 1f, 1f, 1f)]
    [InlineData(1f, 3f, 0.8f, 0.8f)]
    public void Recorded_volume_is_scale_times_output_times_master_volume_within_0_to_1(float scale, float outputVolume, float master, float expected)
    {
        // Three halves give 0.5 * 0.5 * 0.5 = 0.125. The last case shows the order: 1 * 3 is cut
        // to 1 before the master volume of 0.8 applies, giving 0.8; clamping only at the end would
        // give 1.
        Audio.MasterVolume = master;
        MakeOutput(outputVolume).PlayOnce(_clip, scale);

        Assert.True(Audio.TryGetLastPlayed(out var request));
        Assert.Equal(expected, request.Volume, 5);
    }

    /// <summary>
    /// Each case names one way to silence a sound and the action that does so, applied to an output
    /// that would otherwise play at full volume.
    /// </summary>
    public static TheoryData<string, Action<AudioOutput>> SilencingCases => new()
    {
        { "muted output", o => o.Mute = true },
        { "muted system", o => o.Engine.Audio.Muted = true },
        { "disabled output", o => o.Enabled = false },
        { "inactive object", o => o.SceneObject.Deactivate() },
        { "zero volume", o => o.Volume = 0f },
        { "NaN volume", o => o.Volume = float.NaN },
    };

    [Theory]
    [MemberData(nameof(SilencingCases))]
    public void Silenced_one_shots_are_counted_but_never_played_or_queued(string because, Action<AudioOutput> silence)
    {
        Audio.IsDeviceAvailable = true;
        var output = MakeOutput();
        silence(output);

        output.PlayOnce(_clip);

        // The case name is passed as the failure message, since the action itself would not say
        // which case failed.
        Assert.True(Audio.PlayedCount == 0, because);
        Assert.Equal(1, Audio.SilencedCount);
        Assert.Equal(0, Audio.QueuedCount);
        Assert.False(Audio.TryGetLastPlayed(out _));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_not_an_error()
    {
        MakeOutput().PlayOnce(null);

        Assert.Equal(0, Audio.PlayedCount);
        Assert.Empty(_host.Log.Lines);
    }

    [Fact]
    public void Without_a_device_requests_are_recorded_but_never_queued()
    {
        var output = MakeOutput();
        for (int i = 0; i < 500; i++)
            output.PlayOnce(_clip);

        Assert.Equal(500, Audio.PlayedCount);
        Assert.Equal(0, Audio.QueuedCount);
        Assert.False(Audio.TryTakeRequest(out _));
    }

    [Fact]
    public void The_record_keeps_only_the_latest_requests_oldest_first()
    {
        var output = MakeOutput();
        int total = AudioSystem.RecordCapacity + 5;
        // Volumes rise with the index and so mark each request. Five more than the capacity are
        // played, so indexes 0 to 4 are pushed out and the oldest one kept is index 5, with volume
        // 6 / total. The newest has volume 1.
        for (int i = 0; i < total; i++)
            output.PlayOnce(i % 2 == 0 ? _clip : _other, (i + 1) / (float)total);

        Assert.Equal(total, Audio.PlayedCount);
        Assert.Equal(AudioSystem.RecordCapacity, Audio.RecordedCount);
        Assert.Equal(6 / (float)total, Audio.GetRecorded(0).Volume, 5);
        Assert.Equal(1f, Audio.GetRecorded(AudioSystem.RecordCapacity - 1).Volume, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => Audio.GetRecorded(AudioSystem.RecordCapacity));

        // Clearing resets the played counter as well as the stored requests.
        Audio.ClearRecord();
        Assert.Equal(0, Audio.PlayedCount);
        Assert.Equal(0, Audio.RecordedCount);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_request_and_counts_it()
    {
        Audio.IsDeviceAvailable = true;
        var output = MakeOutput();
        // This odd one out goes in first and the loop then fills the whole capacity, one request
        // too many. Finding only _clip in the queue afterwards proves that the oldest was dropped,
        // not the newest.
        output.PlayOnce(_other);
        for (int i = 0; i < AudioSystem.QueueCapacity; i++)
            output.PlayOnce(_clip);

        Assert.Equal(1, Audio.DroppedCount);
        Assert.Equal(AudioSystem.QueueCapacity, Audio.QueuedCount);
        int taken = 0;
        while (Audio.TryTakeRequest(out var request))
        {
            Assert.Same(_clip, request.Clip);
            taken++;
        }
        Assert.Equal(AudioSystem.QueueCapacity, taken);
    }
}
