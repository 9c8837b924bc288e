namespace HarbourIsles.Engine.Audio;

/// <summary>
/// The engine's sound side. Components play clips through an <see cref="AudioOutput"/>; each
/// one-shot becomes a request that the host takes with <see cref="TryTakeRequest"/> once per frame
/// and mixes on the device. Without a device (headless runs, tests) nothing is queued, but every
/// request is still counted and kept in a short record so behaviour can be checked.
/// <para>Both the queue and the record are fixed-size rings: playing a sound allocates nothing.</para>
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Requests the host has not taken yet; when full, the oldest is dropped.</summary>
    public const int QueueCapacity = 128;

    /// <summary>How many of the latest played requests the record keeps.</summary>
    public const int RecordCapacity = 64;

    private readonly OneShotRequest[] _queue = new OneShotRequest[QueueCapacity];
    private readonly OneShotRequest[] _record = new OneShotRequest[RecordCapacity];
    private int _queueStart;
    private int _queueCount;
    private int _recordNext;
    private int _recordCount;
    private float _masterVolume = 1f;

    public AudioClipLibrary Clips { get; } = new();

    /// <summary>Set by the host when a sound device is open; only then are requests queued for it.</summary>
    public bool IsDeviceAvailable { get; set; }

    /// <summary>Silences everything (the host's mute switch); silenced requests are counted, not played.</summary>
    public bool Muted { get; set; }

    /// <summary>Scales every request, 0..1; values outside are clamped and NaN reads as 0.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = ClampUnit(value);
    }

    /// <summary>One-shots played since the engine started (headless ones included).</summary>
    public int PlayedCount { get; private set; }

    /// <summary>One-shots asked for but not played: muted, inactive output or zero volume.</summary>
    public int SilencedCount { get; private set; }

    /// <summary>Requests dropped from a full queue because the host did not take them in time.</summary>
    public int DroppedCount { get; private set; }

    /// <summary>Requests waiting for the host.</summary>
    public int QueuedCount => _queueCount;

    /// <summary>How many played requests the record holds now (at most <see cref="RecordCapacity"/>).</summary>
    public int RecordedCount => _recordCount;

    /// <summary>Takes the oldest waiting request; false when none waits.</summary>
    public bool TryTakeRequest(out OneShotRequest request)
    {
        if (_queueCount == 0)
        {
            request = default;
            return false;
        }
        request = _queue[_queueStart];
        _queue[_queueStart] = default;
        _queueStart = (_queueStart + 1) % QueueCapacity;
        _queueCount--;
        return true;
    }

    /// <summary>A played request from the record: 0 is the oldest kept, <see cref="RecordedCount"/> - 1 the latest.</summary>
    public OneShotRequest GetRecorded(int index)
    {
        if ((uint)index >= (uint)_recordCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The record holds {_recordCount} requests.");
        int oldest = (_recordNext - _recordCount + RecordCapacity) % RecordCapacity;
        return _record[(oldest + index) % RecordCapacity];
    }

    /// <summary>The latest played request; false when nothing has played since the record was cleared.</summary>
    public bool TryGetLastPlayed(out OneShotRequest request)
    {
        if (_recordCount == 0)
        {
            request = default;
            return false;
        }
        request = _record[(_recordNext - 1 + RecordCapacity) % RecordCapacity];
        return true;
    }

    /// <summary>Empties the record and sets the counters to zero; the queue for the host is kept.</summary>
    public void ClearRecord()
    {
        Array.Clear(_record);
        _recordNext = 0;
        _recordCount = 0;
        PlayedCount = 0;
        SilencedCount = 0;
        DroppedCount = 0;
    }

    internal static float ClampUnit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    internal void CountSilenced() => SilencedCount++;

    /// <summary>Plays a clip once at <paramref name="volume"/> (the output's share already applied).</summary>
    internal void PlayOnce(AudioClip clip, float volume, int frame)
    {
        float effective = ClampUnit(ClampUnit(volume) * _masterVolume);
        if (Muted || effective <= 0f)
        {
            SilencedCount++;
            return;
        }
        var request = new OneShotRequest(clip, effective, frame);
        PlayedCount++;
        _record[_recordNext] = request;
        _recordNext = (_recordNext + 1) % RecordCapacity;
        if (_recordCount < RecordCapacity)
            _recordCount++;
        if (!IsDeviceAvailable)
            return;
        if (_queueCount == QueueCapacity)
        {
            _queueStart = (_queueStart + 1) % QueueCapacity;
            _queueCount--;
            DroppedCount++;
        }
        _queue[(_queueStart + _queueCount) % QueueCapacity] = request;
        _queueCount++;
    }
}
