namespace HarbourIsles.Menus;

/// <summary>What the host has to do after a frame of the pause menu.</summary>
internal enum PauseMenuAction
{
    None,

    /// <summary>The menu closed; the game goes on.</summary>
    Resume,

    /// <summary><see cref="PauseMenu.SoundOn"/> changed.</summary>
    SoundChanged,

    /// <summary><see cref="PauseMenu.Volume"/> changed.</summary>
    VolumeChanged,

    /// <summary>The player asked for fullscreen on or off.</summary>
    ToggleFullscreen,

    /// <summary>The player asked to leave: the host closes the window as its close button does.</summary>
    Quit,
}
