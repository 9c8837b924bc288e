using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Devices;

/// <summary>
/// One thing a simulated phone draws over the game (an advert, its splash, a question): a screen
/// interface object that is shown and hidden, with the button that closes it. A video has no close
/// button, only a skip button; it ends by itself.
/// </summary>
public sealed class PhoneOverlay
{
    private Action? _onClose;

    internal PhoneOverlay(string name, SceneObject root, Button? closeButton, bool isVideo, double unattendedSeconds)
    {
        Name = name;
        Root = root;
        CloseButton = closeButton;
        IsVideo = isVideo;
        UnattendedSeconds = unattendedSeconds;
        closeButton?.AddClickListener(Close);
    }

    public string Name { get; }

    public SceneObject Root { get; }

    /// <summary>The button a viewer presses to close it; none for a video.</summary>
    public Button? CloseButton { get; }

    /// <summary>A video plays to its end or is skipped; it is never closed.</summary>
    public bool IsVideo { get; }

    /// <summary>Real seconds after which it closes itself when nobody is there to press it; infinity for never.</summary>
    public double UnattendedSeconds { get; }

    public bool IsShowing => EngineObject.Exists(Root) && Root.IsActivated;

    /// <summary>When it was shown, in real seconds of the engine.</summary>
    public double ShownAt { get; private set; }

    /// <summary>Shows it; <paramref name="onClose"/> runs when its close button (or the viewer's patience) closes it.</summary>
    internal void Show(double now, Action? onClose = null)
    {
        _onClose = onClose;
        ShownAt = now;
        if (EngineObject.Exists(Root))
            Root.Activate();
    }

    /// <summary>Hides it without telling anybody (its advert was taken back, or it ended).</summary>
    internal void Hide()
    {
        _onClose = null;
        if (EngineObject.Exists(Root))
            Root.Deactivate();
    }

    /// <summary>Closes it as its close button does: hidden, then whoever showed it hears.</summary>
    public void Close()
    {
        if (!IsShowing)
            return;
        var onClose = _onClose;
        Hide();
        onClose?.Invoke();
    }
}
