using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>
/// The keys that went down since the last frame, read once per frame from the window library's queue
/// of presses for everyone who needs them (the host's own keys, the menus, the game). The library's
/// per-frame key state misses a press and release that both fall between two frames, as a quick tap
/// or a synthetic key often does; its queue keeps them.
/// </summary>
internal sealed class KeyPresses
{
    // Raylib's key codes stay below 512 (its own keyboard table size).
    private const int KeyCodeLimit = 512;

    private readonly bool[] _pressed = new bool[KeyCodeLimit];
    private readonly int[] _queue = new int[KeyCodeLimit];
    private int _queued;

    /// <summary>The presses of this frame, in the order they came.</summary>
    public ReadOnlySpan<int> Queue => _queue.AsSpan(0, _queued);

    /// <summary>Takes the window library's queue; call once at the start of every frame.</summary>
    public void Update()
    {
        for (int i = 0; i < _queued; i++)
            _pressed[_queue[i]] = false;
        _queued = 0;
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if ((uint)code >= KeyCodeLimit || _pressed[code])
                continue;
            _pressed[code] = true;
            _queue[_queued++] = code;
        }
    }

    public bool WentDown(KeyboardKey key) => (uint)key < KeyCodeLimit && _pressed[(int)key];
}
