/*
 * Translates between the engine's keys and the window library's key codes by table lookup. The
 * engine-to-window table is written out by hand, and the reverse table is derived from it, so a
 * new key needs an entry only in the first. Both tables are built once, when the class is
 * initialised, and lookups only read them.
 */
using HarbourIsles.Engine.Input;
using Raylib_cs;

namespace HarbourIsles.InputRouting;

/// <summary>Which window key stands for each of the engine's keys, both ways.</summary>
internal static class KeyMap
{
    // Raylib's key codes stay below 512 (its own keyboard table size).
    private const int WindowKeyLimit = 512;

    private static readonly KeyboardKey[] ToWindow = BuildToWindow();
    /// <summary>
    /// Must stay declared after ToWindow: static initialisers run in textual order, and
    /// BuildFromWindow reads that array.
    /// </summary>
    private static readonly Key[] FromWindow = BuildFromWindow();

    public static KeyboardKey ToWindowKey(Key key) =>
        (uint)key < (uint)ToWindow.Length ? ToWindow[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// The cast to uint turns a negative code into a huge number, so one comparison rejects both
    /// ends: -1 and 512 both give Key.None.
    /// </summary>
    public static Key FromWindowKey(int windowKeyCode) =>
        (uint)windowKeyCode < WindowKeyLimit ? FromWindow[windowKeyCode] : Key.None;

    private static KeyboardKey[] BuildToWindow()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // Relies on both enums numbering their letters consecutively: i = 2 pairs C with C. The
        // digit and function key loops need the same.
        for (int i = 0; i < 26; i++)
            map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++)
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++)
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;

        // A phone's back button; desktops never press it, but a window library that reports one gets it through.
        map[(int)Key.Back] = KeyboardKey.Back;
        return map;
    }

    private static Key[] BuildFromWindow()
    {
        var map = new Key[WindowKeyLimit];
        for (int i = 1; i < ToWindow.Length; i++)
        {
            int code = (int)ToWindow[i];
            // Code 0 is KeyboardKey.Null, left where an engine key has no entry, so such keys are
            // skipped. If two engine keys shared a code, the later one would win.
            if (code > 0 && code < WindowKeyLimit)
                map[code] = (Key)i;
        }
        return map;
    }
}
