namespace HarbourIsles.Engine.Time;

/// <summary>
/// Frame, physics and real time of one engine. Scaled time stands still at time scale 0; real
/// (unscaled) time does not. Inside a physics step <see cref="DeltaTime"/> is the fixed step.
/// Times are kept in double precision so that waits of a tenth of a second stay exact over hours.
/// </summary>
public sealed class GameTime
{
    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    /// <summary>Game time in seconds since start; advances by delta × time scale per frame.</summary>
    public float Time => (float)_time;

    public double TimeExact => _time;

    /// <summary>Real seconds since start, unaffected by the time scale (suspended time excluded).</summary>
    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeExact => _unscaledTime;

    /// <summary>Scaled seconds of this frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled game time at the start of the current or last physics step.</summary>
    public float FixedTime { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Global speed of game time; 0 freezes scaled time and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames run so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should aim for; -1 leaves it to the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the host should wait for the display's vertical sync.</summary>
    public bool VerticalSync { get; set; } = true;

    /// <summary>The longest real frame the engine accepts; longer frames (stalls, window drags) are cut to it.</summary>
    public float MaximumFrameDelta { get; set; } = 0.1f;

    internal double PhysicsAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
            realDelta = 0f;
        if (realDelta > MaximumFrameDelta)
            realDelta = MaximumFrameDelta;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        _time += FrameDeltaTime;
        PhysicsAccumulator += FrameDeltaTime;
    }

    internal void BeginPhysicsStep(double stepStart)
    {
        InPhysicsStep = true;
        FixedTime = (float)stepStart;
    }
}
