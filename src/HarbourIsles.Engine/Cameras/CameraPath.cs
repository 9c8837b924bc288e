using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Engine.Cameras;

/// <summary>
/// Flies an object (the view camera unless told otherwise) along a smooth curve through its
/// <see cref="Points"/> in <see cref="Duration"/> seconds, turned each frame to face the look point
/// that travels along with it, and says so through <see cref="Stopped"/> when the flight is over.
/// <para>It runs on real (unscaled) time, so it flies while the game is frozen at time scale 0. The
/// curve passes through every point, position and look point alike; <see cref="Ease"/> shapes the
/// pace over the whole flight, so the default starts and ends gently.</para>
/// <para>Playback ends when the flight reaches its last point, when <see cref="Stop"/> is called, when
/// the moved object is destroyed, when this component is disabled or its object deactivated or
/// destroyed, and at once when the path cannot be played (fewer than two points, numbers that are not
/// finite, a duration that is not a positive number, no view camera), which is logged in one error
/// line. Every such end raises <see cref="Stopped"/> once, so a listener waiting for the flight never
/// waits for ever.</para>
/// </summary>
public sealed class CameraPath : Component, IFrameUpdate
{
    /// <summary>The stops of the flight, in order: where the object is and what it looks at there.</summary>
    [Config] public List<CameraPathPoint> Points = new();

    /// <summary>Start flying in the object's first run, before its first frame.</summary>
    [Config] public bool PlayOnStart = true;

    /// <summary>Real seconds from the first point to the last.</summary>
    [Config] public float Duration = 4f;

    /// <summary>The pace over the flight: the share of the way covered after a share of the time.</summary>
    [Config] public EaseType Ease = EaseType.InOutSine;

    /// <summary>The object flown; none flies the view camera's object (the one the view is drawn from when playing starts).</summary>
    [Config] public SceneObject? MovedObject;

    private readonly CameraPathCurve _curve = new();
    private SceneObject? _moving;
    private float _elapsed;
    private bool _registered;

    /// <summary>Raised once each time a playback ends, however it ended (see the class summary).</summary>
    public event Action? Stopped;

    public bool IsPlaying { get; private set; }

    /// <summary>A playback has ended (or failed to start) at least once; a listener that arrives late can tell it missed the end.</summary>
    public bool HasStopped { get; private set; }

    /// <summary>Real seconds flown in the current playback.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The object flown by the current playback; none while not playing.</summary>
    public SceneObject? MovingObject => IsPlaying ? _moving : null;

    /// <summary>
    /// Starts the flight from its first point, placing the object there at once; a flight already
    /// under way starts over without a <see cref="Stopped"/>. Returns false when the path cannot be
    /// played, after logging why and raising <see cref="Stopped"/>; also false, with an error line
    /// and no notification, on a component that is not live (it would never get a frame).
    /// </summary>
    public bool Play()
    {
        if (!IsLive)
        {
            Log.Error($"CameraPath on '{Name}' cannot play: it is disabled, inactive or destroyed.");
            return false;
        }
        var moving = MovedObject ?? Engine.Find.ViewCamera?.SceneObject;
        string? problem = FindProblem(moving);
        if (problem is not null)
        {
            Log.Error($"CameraPath on '{Name}' cannot play: {problem}; it stops at once.");
            IsPlaying = true;
            End();
            return false;
        }
        _curve.Build(Points);
        _moving = moving;
        _elapsed = 0f;
        IsPlaying = true;
        if (!_registered)
        {
            Engine.CameraPaths.Add(this);
            _registered = true;
        }
        Place(0f);
        return true;
    }

    /// <summary>Ends the flight where it is now and raises <see cref="Stopped"/>; does nothing when not playing.</summary>
    public void Stop()
    {
        if (IsPlaying)
            End();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!IsPlaying)
            return;
        if (!EngineObject.Exists(_moving))
        {
            End();
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Duration)
        {
            _elapsed = Duration;
            Place(1f);
            End();
            return;
        }
        Place(_elapsed / Duration);
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    private string? FindProblem(SceneObject? moving)
    {
        if (Points is null || Points.Count < 2)
            return string.Create(CultureInfo.InvariantCulture, $"it has {Points?.Count ?? 0} points and needs at least two");
        for (int i = 0; i < Points.Count; i++)
        {
            if (!Points[i].IsFinite)
                return string.Create(CultureInfo.InvariantCulture, $"point {i} has a position or look point that is not a finite number");
        }
        if (!(Duration > 0f) || !float.IsFinite(Duration))
            return string.Create(CultureInfo.InvariantCulture, $"its duration {Duration} is not a positive number of seconds");
        if (!EngineObject.Exists(moving))
            return "there is no view camera to move and no moved object is set";
        return null;
    }

    private void Place(float timeShare)
    {
        var transform = _moving!.Transform;
        _curve.Evaluate(Easing.Evaluate(Ease, timeShare), out var position, out var lookAt);
        transform.Position = position;
        var view = lookAt - position;
        // A look point on the camera itself gives no direction: the camera keeps the one it had.
        if (view.LengthSquared() > 1e-8f)
            transform.Rotation = Rotations.Facing(view);
    }

    private void End()
    {
        IsPlaying = false;
        HasStopped = true;
        _moving = null;
        if (_registered)
        {
            Engine.CameraPaths.Remove(this);
            _registered = false;
        }
        Stopped?.Invoke();
    }
}
