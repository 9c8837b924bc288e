using System.Globalization;
using System.Numerics;

namespace HarbourIsles.Menus;

/// <summary>
/// The pause menu's state, worked by one <see cref="MenuInput"/> a frame: a focused row moved with
/// up and down, confirm to choose it, left and right to step the volume, back to leave the keys page
/// or the menu. The pointer focuses the row it moves onto; a press chooses the row it is released on,
/// and a press on the volume slider sets the volume where it is and follows the drag. Labels are made
/// once, so a frame of the menu allocates nothing.
/// </summary>
internal sealed class PauseMenu
{
    public const string Title = "Paused";
    public const float VolumeStep = 0.1f;

    public static readonly PauseMenuItem[] Items =
        [PauseMenuItem.Resume, PauseMenuItem.Sound, PauseMenuItem.Volume, PauseMenuItem.Fullscreen, PauseMenuItem.Keys, PauseMenuItem.Quit];

    private static readonly string[] VolumeLabels = BuildVolumeLabels();

    private int _pressedRow = -1;
    private bool _pressedBack;
    private bool _draggingVolume;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private float _volume = 1f;

    public bool IsOpen { get; private set; }

    /// <summary>True while the keys page is shown instead of the rows.</summary>
    public bool ShowsKeys { get; private set; }

    /// <summary>The row that confirm chooses, 0 (Resume) when the menu opens.</summary>
    public int Focused { get; private set; }

    /// <summary>The host's sound switch as the player set it.</summary>
    public bool SoundOn { get; set; } = true;

    /// <summary>Set when the command line muted the run: the switch shows off and does not move.</summary>
    public bool SoundForcedOff { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Fullscreen { get; set; }

    public void Open()
    {
        IsOpen = true;
        ShowsKeys = false;
        Focused = 0;
        _pressedRow = -1;
        _pressedBack = false;
        _draggingVolume = false;
        _lastPointer = new Vector2(float.NaN, float.NaN);
    }

    public void Close()
    {
        IsOpen = false;
        ShowsKeys = false;
        _draggingVolume = false;
        _pressedRow = -1;
    }

    /// <summary>Opens the menu on its keys page (F1 while it is open).</summary>
    public void OpenKeys()
    {
        if (!IsOpen)
            Open();
        ShowsKeys = true;
    }

    public string Label(PauseMenuItem item) => item switch
    {
        PauseMenuItem.Resume => "Resume",
        PauseMenuItem.Sound => SoundForcedOff ? "Sound: off (--mute)" : SoundOn ? "Sound: on" : "Sound: off",
        PauseMenuItem.Volume => VolumeLabels[(int)MathF.Round(_volume * 100f)],
        PauseMenuItem.Fullscreen => Fullscreen ? "Fullscreen: on" : "Fullscreen: off",
        PauseMenuItem.Keys => KeyHelp.Title,
        PauseMenuItem.Quit => "Quit",
        _ => string.Empty,
    };

    /// <summary>One frame of the menu; what the host has to do about it.</summary>
    public PauseMenuAction Update(in MenuInput input, in PauseMenuLayout layout)
    {
        if (!IsOpen)
            return PauseMenuAction.None;
        return ShowsKeys ? UpdateKeysPage(input, layout) : UpdateRows(input, layout);
    }

    private PauseMenuAction UpdateKeysPage(in MenuInput input, in PauseMenuLayout layout)
    {
        if (input.Back || input.Confirm)
        {
            ShowsKeys = false;
            return PauseMenuAction.None;
        }
        bool onBack = layout.KeysBack.Contains(input.Pointer);
        if (input.PointerWentDown)
            _pressedBack = onBack;
        if (!input.PointerHeld && _pressedBack)
        {
            _pressedBack = false;
            if (onBack)
                ShowsKeys = false;
        }
        return PauseMenuAction.None;
    }

    private PauseMenuAction UpdateRows(in MenuInput input, in PauseMenuLayout layout)
    {
        if (input.Back)
        {
            Close();
            return PauseMenuAction.Resume;
        }
        int count = Items.Length;
        if (input.Up)
            Focused = (Focused + count - 1) % count;
        if (input.Down)
            Focused = (Focused + 1) % count;
        if ((input.Left || input.Right) && Items[Focused] == PauseMenuItem.Volume)
            return StepVolume(input.Right ? VolumeStep : -VolumeStep);
        if (input.Confirm)
            return Choose(Focused);
        return UpdatePointer(input, layout);
    }

    private PauseMenuAction UpdatePointer(in MenuInput input, in PauseMenuLayout layout)
    {
        int under = layout.ItemAt(input.Pointer);
        // A pointer that only rests where it is (where it was when the menu opened, say) leaves the keys' focus alone.
        if (under >= 0 && input.Pointer != _lastPointer && !float.IsNaN(_lastPointer.X))
            Focused = under;
        _lastPointer = input.Pointer;

        var action = PauseMenuAction.None;
        if (input.PointerWentDown)
        {
            _pressedRow = under;
            _draggingVolume = under == (int)PauseMenuItem.Volume && layout.VolumeTrack.Contains(input.Pointer);
        }
        if (_draggingVolume)
        {
            float volume = MathF.Round(layout.VolumeAt(input.Pointer.X) * 100f) / 100f;
            if (volume != _volume)
            {
                _volume = volume;
                action = PauseMenuAction.VolumeChanged;
            }
        }
        if (!input.PointerHeld)
        {
            int pressed = _pressedRow;
            bool dragged = _draggingVolume;
            _pressedRow = -1;
            _draggingVolume = false;
            if (pressed >= 0 && pressed == under && !dragged)
                return Choose(pressed);
        }
        return action;
    }

    private PauseMenuAction Choose(int row)
    {
        Focused = row;
        switch (Items[row])
        {
            case PauseMenuItem.Resume:
                Close();
                return PauseMenuAction.Resume;
            case PauseMenuItem.Sound:
                if (SoundForcedOff)
                    return PauseMenuAction.None;
                SoundOn = !SoundOn;
                return PauseMenuAction.SoundChanged;
            case PauseMenuItem.Volume:
                // Confirm on the slider steps it up and round again, so a pad or keys alone can set any step.
                return StepVolume(_volume >= 1f ? -1f : VolumeStep);
            case PauseMenuItem.Fullscreen:
                return PauseMenuAction.ToggleFullscreen;
            case PauseMenuItem.Keys:
                ShowsKeys = true;
                return PauseMenuAction.None;
            case PauseMenuItem.Quit:
                return PauseMenuAction.Quit;
            default:
                return PauseMenuAction.None;
        }
    }

    private PauseMenuAction StepVolume(float step)
    {
        // Steps land on whole tenths, whatever a drag left the volume at.
        float volume = Math.Clamp(MathF.Round((_volume + step) * 10f) / 10f, 0f, 1f);
        if (volume == _volume)
            return PauseMenuAction.None;
        _volume = volume;
        return PauseMenuAction.VolumeChanged;
    }

    private static string[] BuildVolumeLabels()
    {
        var labels = new string[101];
        for (int i = 0; i < labels.Length; i++)
            labels[i] = string.Create(CultureInfo.InvariantCulture, $"Volume {i}%");
        return labels;
    }
}
