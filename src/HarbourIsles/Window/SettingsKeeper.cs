namespace HarbourIsles.Window;

/// <summary>
/// The saved window settings during a run: changes the player makes (resizing, fullscreen) are
/// recorded and written once they have settled for a moment, so dragging a window edge does not
/// write the file every frame; at exit the file is written in any case, so the player finds it
/// (with the values the command line overrode for the run left as they were).
/// </summary>
internal sealed class SettingsKeeper
{
    /// <summary>How long a change must stand before it is written.</summary>
    public const double SettleSeconds = 0.5;

    private readonly string _path;
    private double _changedAt;

    public SettingsKeeper(string path, WindowSettings saved)
    {
        _path = path;
        Saved = saved;
    }

    /// <summary>The settings as the file should hold them: what was read, with the player's changes since.</summary>
    public WindowSettings Saved { get; private set; }

    public bool HasUnwrittenChanges { get; private set; }

    /// <summary>Records a change at <paramref name="now"/> seconds; an equal value is no change.</summary>
    public void Change(WindowSettings settings, double now)
    {
        if (settings == Saved)
            return;
        Saved = settings;
        HasUnwrittenChanges = true;
        _changedAt = now;
    }

    /// <summary>Writes the settings when a change has stood for <see cref="SettleSeconds"/>; true when it wrote.</summary>
    public bool WriteIfSettled(double now)
    {
        if (!HasUnwrittenChanges || now - _changedAt < SettleSeconds)
            return false;
        return Write();
    }

    /// <summary>Writes the settings (at exit), whether or not they changed.</summary>
    public bool Flush() => Write();

    private bool Write()
    {
        // A failed write is reported once and not retried every frame; the exit tries again.
        HasUnwrittenChanges = false;
        if (WindowSettingsFile.Save(_path, Saved))
            return true;
        HasUnwrittenChanges = true;
        _changedAt = double.MaxValue / 2;
        return false;
    }
}
