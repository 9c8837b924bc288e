using System.Numerics;

namespace HarbourIsles.Menus;

/// <summary>
/// One frame of what works the pause menu, already merged from keyboard, mouse and gamepad: steps
/// (each true for the one frame a key or pad button went down), confirm and back, and the pointer in
/// window pixels from the top left. <see cref="PointerWentDown"/> may hold with <see cref="PointerHeld"/>
/// false: a click whose press and release fell in one frame.
/// </summary>
internal readonly record struct MenuInput(
    bool Up = false,
    bool Down = false,
    bool Left = false,
    bool Right = false,
    bool Confirm = false,
    bool Back = false,
    Vector2 Pointer = default,
    bool PointerWentDown = false,
    bool PointerHeld = false);
