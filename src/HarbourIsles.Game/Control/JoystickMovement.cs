using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Time;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Control;

/// <summary>
/// The one floating stick of the process and the motion it drives. Screen positions are pixels with
/// the origin at the bottom left. A touch puts the stick's base under the finger; dragging away from
/// it sets a heading (measured clockwise from screen-up, turned by the camera's yaw) and a speed
/// ceiling (<see cref="MaxSpeed"/> × curve(deflection)). The state outlives scene loads: each level's
/// controller calls <see cref="Initialize"/>, while the target and the current speed carry over.
/// </summary>
public static class JoystickMovement
{
    private static readonly SpeedCurve DefaultCurve = SpeedCurve.EaseInOut();

    private static float _maxDistance;
    private static Vector2 _screenCenter;
    private static Transform? _camera;
    private static Vector2 _pointer;
    private static Vector2 _target;
    private static Vector2 _joystick;
    private static bool _resetStickFlag;
    private static bool _tapping;
    private static float _distance;
    private static SpeedCurve? _speedCurve;
    private static float _currentSpeed;

    // What the stick needs of the engine it was last prepared on: the step time and the camera lookup.
    private static GameTime? _time;
    private static SceneQueries? _find;

    public static float Acceleration { get; set; }

    public static float MaxSpeed { get; set; }

    public static float TurnSpeed { get; set; }

    public static float CurrentSpeed => _currentSpeed;

    /// <summary>The stick's base.</summary>
    public static Vector2 Joystick => _joystick;

    /// <summary>The latest pointer position; while tapping it is also the stick's target, and a new touch puts the base under it.</summary>
    public static Vector2 Pointer
    {
        get => _pointer;
        set
        {
            _pointer = value;
            if (_tapping)
                _target = value;
            if (_resetStickFlag)
            {
                _joystick = value;
                _resetStickFlag = false;
            }
        }
    }

    /// <summary>Whether a touch is down; turning it on makes the next <see cref="Pointer"/> write move the base.</summary>
    public static bool Tapping
    {
        get => _tapping;
        set
        {
            if (_tapping == value)
                return;
            _tapping = value;
            if (value)
                _resetStickFlag = true;
        }
    }

    /// <summary>Where the stick points while tapping; kept after the touch ends.</summary>
    internal static Vector2 Target => _target;

    /// <summary>Distance from base to target in the last step, at most <see cref="MaxDistance"/>.</summary>
    internal static float Distance => _distance;

    /// <summary>Full deflection in pixels.</summary>
    internal static float MaxDistance => _maxDistance;

    internal static Vector2 ScreenCenter => _screenCenter;

    /// <summary>
    /// Prepares the stick for a level on <paramref name="engine"/>: the curve (the ease-in-out when none is given), the main camera,
    /// the full deflection of <paramref name="stickDragDistance"/> × screen width, the speed settings;
    /// base and pointer go to the screen centre recorded by the previous call. Tapping is cleared.
    /// </summary>
    public static void Initialize(GameEngine engine, float maxSpeed, float turnSpeed, float acceleration, float stickDragDistance, SpeedCurve? speedCurve)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _time = engine.Time;
        _find = engine.Find;
        _speedCurve = speedCurve ?? DefaultCurve;
        _camera = engine.Find.ViewCamera?.Transform;

        int screenWidth = engine.ScreenWidth;
        _maxDistance = screenWidth * stickDragDistance;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{_maxDistance} {screenWidth} {stickDragDistance}"));

        _joystick = _screenCenter;
        _pointer = _screenCenter;
        _screenCenter = new Vector2(screenWidth / 2, engine.ScreenHeight / 2);

        MaxSpeed = maxSpeed;
        TurnSpeed = turnSpeed;
        Acceleration = acceleration;
        _tapping = false;
    }

    /// <summary>One physics step of movement: stick distance, speed ramp, then heading and motion of <paramref name="agent"/> (skipped without one).</summary>
    public static void Swerve(NavigationAgent? agent)
    {
        var time = _time;
        if (time is null)
            return;
        float dt = time.DeltaTime;

        _distance = Vector2.Distance(_joystick, _target);
        if (_distance > _maxDistance)
        {
            _joystick = _target + ((_joystick - _target) * (_maxDistance / _distance));
            _distance = _maxDistance;
        }

        float ratio = _maxDistance > 0f ? _distance / _maxDistance : 0f;
        float ceiling = MaxSpeed * (_speedCurve ?? DefaultCurve).Evaluate(ratio);
        // A curve or upgrade that dips below zero (or is not a number) must not make the clamp throw or reverse the character.
        if (!(ceiling > 0f))
            ceiling = 0f;
        float speed = _currentSpeed + (Acceleration * (_tapping ? dt : -dt));
        _currentSpeed = float.IsNaN(speed) ? 0f : Math.Clamp(speed, 0f, ceiling);

        if (agent != null)
            Apply(time, agent, dt);
    }

    /// <summary>
    /// Holds the stick at full deflection in <paramref name="direction"/> (a unit vector) from the
    /// screen centre, as the keyboard does: base at the centre, target and pointer
    /// <see cref="MaxDistance"/> away. Tapping turns on without moving the base to the pointer.
    /// </summary>
    internal static void HoldStick(Vector2 direction)
    {
        _tapping = true;
        _resetStickFlag = false;
        _joystick = _screenCenter;
        _target = _screenCenter + (direction * _maxDistance);
        _pointer = _target;
    }

    /// <summary>Returns every value to its program-start state.</summary>
    internal static void ResetProcessWideState()
    {
        _maxDistance = 0f;
        _screenCenter = Vector2.Zero;
        _camera = null;
        _pointer = Vector2.Zero;
        _target = Vector2.Zero;
        _joystick = Vector2.Zero;
        _resetStickFlag = false;
        _tapping = false;
        _distance = 0f;
        _speedCurve = null;
        _currentSpeed = 0f;
        _time = null;
        _find = null;
        Acceleration = 0f;
        MaxSpeed = 0f;
        TurnSpeed = 0f;
    }

    /// <summary>The stick direction as degrees clockwise from screen-up, 0 to 360; 0 for a centred stick.</summary>
    internal static float HeadingOffset(Vector2 joystick, Vector2 target)
    {
        var d = target - joystick;
        if (d != Vector2.Zero)
            d = Vector2.Normalize(d);
        return target.X >= joystick.X
            ? Rotations.Angle(Axes.ScreenUp, d)
            : Rotations.Angle(-Axes.ScreenUp, d) + 180f;
    }

    private static void Apply(GameTime time, NavigationAgent agent, float dt)
    {
        float offset = HeadingOffset(_joystick, _target);
        var heading = Rotations.AroundAxis(CameraYaw() + offset, Axes.Up);

        var body = agent.Transform;
        body.Rotation = Quaternion.Lerp(body.Rotation, heading, Math.Clamp(TurnSpeed * dt, 0f, 1f));
        agent.Move(Vector3.Transform(Vector3.UnitZ, heading) * (_currentSpeed * time.FixedDeltaTime));
    }

    private static float CameraYaw()
    {
        // A controller created before the level's camera found none; the camera is taken once it is there.
        if (_camera is null || !EngineObject.Exists(_camera.SceneObject))
            _camera = _find?.ViewCamera?.Transform;
        return _camera?.WorldAngles.Y ?? 0f;
    }
}
