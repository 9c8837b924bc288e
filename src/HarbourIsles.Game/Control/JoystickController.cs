using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Control;

/// <summary>
/// Reads the player's input once per physics step into <see cref="JoystickMovement"/>, shows the
/// stick, and moves the navigation agent on its object.
/// <para>Pointer: this is a desktop build, so the mouse (button 0) is the pointer; where the system
/// reports touches and no mouse button is held, the first touch is. A change of the mouse state
/// logs the old tapping value.</para>
/// <para>Keyboard: while W A S D or the arrow keys point somewhere and neither the mouse nor a touch
/// is down, the stick is held at full deflection in that direction from the screen centre. The
/// keys never touch a pointer tap: a tap held by the keys ends (with its stop actions) before the
/// pointer path runs again, so a press that follows puts the base under the pointer as always, and
/// pointer-only play goes exactly the same way as without the keys.</para>
/// </summary>
public sealed class JoystickController : Component, IPhysicsStep
{
    /// <summary>Shows the stick's base; active only while tapping.</summary>
    [Config] internal UiRect? _joystickVisual;

    /// <summary>Shows the pointer; active only while tapping.</summary>
    [Config] internal UiRect? _pointerVisual;

    /// <summary>Speed factor by deflection; the ease-in-out curve when absent.</summary>
    [Config] internal SpeedCurve? _speedCurve;

    /// <summary>Full deflection as a fraction of the screen width.</summary>
    [Config] internal float _relativeStickDragDistance = 0.1f;

    [Config] internal float _maxSpeed = 10f;

    [Config] internal float _acceleration = 50f;

    [Config] internal float _turnSpeed = 8f;

    /// <summary>Run, in order, when a tap begins.</summary>
    [Config] public List<Action> OnTapStart = new();

    /// <summary>Run, in order, when a tap ends.</summary>
    [Config] public List<Action> OnTapStop = new();

    private NavigationAgent? _agent;
    private bool _steeringWithKeys;

    // A tap begun by a touch ends by the touch rule too, so lifting the finger is not logged as a change of the mouse button.
    private bool _touchHoldsTap;

    protected override void OnCreated()
    {
        _agent = Get<NavigationAgent>();
        if (_agent is null)
            Log.Error($"JoystickController on '{Name}' has no navigation agent beside it; the stick will not move anything.");
        var curve = _speedCurve;
        if (curve is not null && (curve.Keys is null || curve.Keys.Length == 0))
        {
            Log.Error($"JoystickController on '{Name}': speed curve '{curve}' has no keys; the ease-in-out curve is used.");
            curve = null;
        }
        JoystickMovement.Initialize(Engine, _maxSpeed, _turnSpeed, _acceleration, _relativeStickDragDistance, curve);
    }

    void IPhysicsStep.OnPhysicsStep()
    {
        var input = Engine.Input;
        bool mouseHeld = input.IsMouseButtonHeld(0);
        int touchCount = input.TouchCount;
        var keys = mouseHeld || touchCount > 0 ? Vector2.Zero : KeyDirection(input);
        bool keysSteer = keys != Vector2.Zero;

        if (!keysSteer || !_steeringWithKeys)
        {
            if (_steeringWithKeys)
                EndKeyTap();
            if (mouseHeld || (touchCount == 0 && !_touchHoldsTap))
                ReadMouse(input, mouseHeld);
            else
                ReadTouch(input, touchCount);
        }
        if (keysSteer)
        {
            if (!_steeringWithKeys)
                BeginKeyTap();
            JoystickMovement.HoldStick(keys);
        }

        if (_joystickVisual != null)
            Place(_joystickVisual, JoystickMovement.Joystick, JoystickMovement.Tapping);
        if (_pointerVisual != null)
            Place(_pointerVisual, JoystickMovement.Pointer, JoystickMovement.Tapping);

        JoystickMovement.Swerve(_agent);
    }

    /// <summary>
    /// The application went to the background (or the host paused it): no physics step will see the
    /// finger lift, so the tap ends here, with its stop actions, and the stick is hidden; a press still
    /// held when the game comes back starts a new tap rather than carrying on the old one.
    /// </summary>
    protected override void OnSuspended()
    {
        if (JoystickMovement.Tapping)
        {
            ChangeTap(logOldValue: true);
            JoystickMovement.Tapping = false;
        }
        _steeringWithKeys = false;
        _touchHoldsTap = false;
        if (_joystickVisual != null)
            _joystickVisual.SceneObject.IsActivated = false;
        if (_pointerVisual != null)
            _pointerVisual.SceneObject.IsActivated = false;
    }

    /// <summary>The unit direction the held direction keys point to on the screen; zero when none are held or they cancel out.</summary>
    internal static Vector2 KeyDirection(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.Up))
            y += 1f;
        if (input.IsKeyHeld(Key.S) || input.IsKeyHeld(Key.Down))
            y -= 1f;
        if (input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.Right))
            x += 1f;
        if (input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.Left))
            x -= 1f;
        var direction = new Vector2(x, y);
        return direction == Vector2.Zero ? direction : Vector2.Normalize(direction);
    }

    private void ReadMouse(InputState input, bool held)
    {
        if (held != JoystickMovement.Tapping)
            ChangeTap(logOldValue: true);
        _touchHoldsTap = false;
        JoystickMovement.Tapping = held;
        JoystickMovement.Pointer = input.PointerPosition;
    }

    private void ReadTouch(InputState input, int touchCount)
    {
        bool touching = touchCount > 0;
        if (touching != JoystickMovement.Tapping)
            ChangeTap(logOldValue: false);
        _touchHoldsTap = touching;
        JoystickMovement.Tapping = touching;
        if (touching)
            JoystickMovement.Pointer = input.GetTouch(0).Position;
    }

    private void BeginKeyTap()
    {
        ChangeTap(logOldValue: true);
        _steeringWithKeys = true;
    }

    private void EndKeyTap()
    {
        ChangeTap(logOldValue: true);
        JoystickMovement.Tapping = false;
        _steeringWithKeys = false;
    }

    /// <summary>Announces that tapping is about to flip: the stop actions when it was tapping, the start actions otherwise.</summary>
    private void ChangeTap(bool logOldValue)
    {
        bool wasTapping = JoystickMovement.Tapping;
        if (logOldValue)
            Log.Info(wasTapping ? "True" : "False");
        var actions = wasTapping ? OnTapStop : OnTapStart;
        if (actions is null)
            return;
        for (int i = 0; i < actions.Count; i++)
            actions[i]?.Invoke();
    }

    /// <summary>Puts the rectangle's pivot on a screen point and shows it only while <paramref name="visible"/>.</summary>
    private static void Place(UiRect rect, Vector2 screenPoint, bool visible)
    {
        rect.SceneObject.IsActivated = visible;
        rect.PlacePivotAt(screenPoint);
    }
}
