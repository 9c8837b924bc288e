using System.Numerics;

namespace HarbourIsles.Engine.Input;

/// <summary>
/// Pointer, touches and keys as the host reports them. The host may write at any time; the engine
/// takes a snapshot at the start of each frame, so "went down" holds for exactly one frame and
/// every reader within a frame sees the same state. Screen positions are pixels, origin bottom left.
/// </summary>
public sealed class InputState
{
    private const int MouseButtonCount = 3;
    private const int MaxTouches = 10;

    private readonly bool[] _keysLive = new bool[(int)Key.Count];
    private readonly bool[] _keysNow = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _keysPressedSinceFrame = new bool[(int)Key.Count];
    private readonly bool[] _buttonsLive = new bool[MouseButtonCount];
    private readonly bool[] _buttonsNow = new bool[MouseButtonCount];
    private readonly bool[] _buttonsBefore = new bool[MouseButtonCount];
    private readonly bool[] _buttonsPressedSinceFrame = new bool[MouseButtonCount];
    private readonly Touch[] _touchesLive = new Touch[MaxTouches];
    private readonly Touch[] _touchesNow = new Touch[MaxTouches];
    private int _touchCountLive;
    private Vector2 _pointerLive;
    private bool _capturedByUiLive;
    private bool _capturedByUiSinceFrame;

    public Vector2 PointerPosition { get; private set; }

    public int TouchCount { get; private set; }

    /// <summary>
    /// True for the frames of a press (mouse button 0 or the first touch) that began on a screen
    /// button. The host keeps such a press out of the button and touch state, so steering never
    /// sees it; this flag tells other readers that the pointer is busy with the user interface.
    /// </summary>
    public bool PointerCapturedByUi { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _touchesNow[index];
    }

    public bool IsKeyHeld(Key key) => _keysNow[(int)key];

    public bool KeyWentDown(Key key) => _keysNow[(int)key] && !_keysBefore[(int)key];

    public bool KeyWentUp(Key key) => !_keysNow[(int)key] && _keysBefore[(int)key];

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && _buttonsNow[button];

    public bool MouseButtonWentDown(int button) => IsMouseButtonHeld(button) && !_buttonsBefore[button];

    public bool MouseButtonWentUp(int button) => (uint)button < MouseButtonCount && !_buttonsNow[button] && _buttonsBefore[button];

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyWentDown
    {
        get
        {
            for (int i = 1; i < _keysNow.Length; i++)
            {
                if (_keysNow[i] && !_keysBefore[i])
                    return true;
            }
            return false;
        }
    }

    // Host side.

    public void SetPointer(Vector2 position) => _pointerLive = position;

    /// <summary>A press and release between two frames still counts as one frame held, so short taps are never lost.</summary>
    public void SetKey(Key key, bool held)
    {
        _keysLive[(int)key] = held;
        if (held)
            _keysPressedSinceFrame[(int)key] = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtonCount)
            return;
        _buttonsLive[button] = held;
        if (held)
            _buttonsPressedSinceFrame[button] = true;
    }

    /// <summary>
    /// Host side of <see cref="PointerCapturedByUi"/>. Like a key, a capture that begins and ends
    /// between two frames still reads true for one frame.
    /// </summary>
    public void SetPointerCapturedByUi(bool captured)
    {
        _capturedByUiLive = captured;
        if (captured)
            _capturedByUiSinceFrame = true;
    }

    public void SetTouches(ReadOnlySpan<Touch> touches)
    {
        int n = Math.Min(touches.Length, MaxTouches);
        touches[..n].CopyTo(_touchesLive);
        _touchCountLive = n;
    }

    /// <summary>Releases every key, button and touch (the window lost focus, for one).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysLive);
        Array.Clear(_buttonsLive);
        _touchCountLive = 0;
        _capturedByUiLive = false;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < _keysNow.Length; i++)
        {
            _keysBefore[i] = _keysNow[i];
            _keysNow[i] = _keysLive[i] || _keysPressedSinceFrame[i];
            _keysPressedSinceFrame[i] = false;
        }
        for (int i = 0; i < MouseButtonCount; i++)
        {
            _buttonsBefore[i] = _buttonsNow[i];
            _buttonsNow[i] = _buttonsLive[i] || _buttonsPressedSinceFrame[i];
            _buttonsPressedSinceFrame[i] = false;
        }
        Array.Copy(_touchesLive, _touchesNow, _touchCountLive);
        TouchCount = _touchCountLive;
        PointerPosition = _pointerLive;
        PointerCapturedByUi = _capturedByUiLive || _capturedByUiSinceFrame;
        _capturedByUiSinceFrame = false;
    }
}
