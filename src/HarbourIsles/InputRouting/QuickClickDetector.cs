namespace HarbourIsles.InputRouting;

/// <summary>
/// Finds the clicks the window library misses. It keeps one state per mouse button per frame, so a
/// press and release that reach it between two frames (a synthetic click, a touchpad tap) leave no
/// trace. A second listener on the display (<see cref="X11ButtonEvents"/>) still sees both; a press
/// it saw that the window library never shows as down, once released, is such a click. It is
/// reported a frame late, since the window library may yet show a press that arrived between its
/// poll and the listener's, and only while the pointer is over the focused window.
/// </summary>
internal sealed class QuickClickDetector
{
    /// <summary>An unseen press still not released after this many frames was not a click on the window.</summary>
    public const int ForgetAfterFrames = 30;

    private bool _pending;
    private bool _released;
    private int _age;

    /// <summary>
    /// One frame: the presses and releases the listener saw since the last frame, whether the window
    /// library shows the button down (or going down or up) this frame, and whether the pointer is
    /// over the focused window. True when a missed click is to be counted this frame.
    /// </summary>
    public bool Update(int presses, int releases, bool windowSawButton, bool pointerOnWindow)
    {
        if (windowSawButton)
        {
            _pending = false;
            return false;
        }
        if (presses > 0)
        {
            _pending = true;
            _released = false;
            _age = 0;
        }
        if (!_pending)
            return false;
        if (releases > 0)
            _released = true;
        if (_released && _age >= 1)
        {
            _pending = false;
            return pointerOnWindow;
        }
        _age++;
        if (!_released && _age > ForgetAfterFrames)
            _pending = false;
        return false;
    }
}
