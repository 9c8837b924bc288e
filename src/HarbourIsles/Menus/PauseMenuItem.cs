namespace HarbourIsles.Menus;

/// <summary>The rows of the pause menu, top to bottom.</summary>
internal enum PauseMenuItem
{
    Resume,
    Sound,
    Volume,
    Fullscreen,
    Keys,
    Quit,
}
