using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.UI;

/// <summary>
/// A pressable control. The host calls <see cref="Click"/> when the pointer is released over the
/// object's <see cref="UiRect"/>; the click listeners then run in the order they were added.
/// Listeners added or removed during a click take effect from the next click.
/// </summary>
public sealed class Button : Component
{
    /// <summary>A button that is not interactable ignores clicks.</summary>
    [Config] public bool Interactable = true;

    private readonly List<Action> _listeners = new();
    private Action[] _running = Array.Empty<Action>();
    private bool _listenersChanged;

    /// <summary>The click listeners, called in subscription order.</summary>
    public event Action Clicked
    {
        add => AddClickListener(value);
        remove => RemoveClickListener(value);
    }

    public int ClickListenerCount => _listeners.Count;

    public void AddClickListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _listenersChanged = true;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>, as removing from an event does.</summary>
    public void RemoveClickListener(Action listener)
    {
        int index = _listeners.LastIndexOf(listener);
        if (index < 0)
            return;
        _listeners.RemoveAt(index);
        _listenersChanged = true;
    }

    public void RemoveAllClickListeners()
    {
        _listeners.Clear();
        _listenersChanged = true;
    }

    /// <summary>
    /// Presses the button: every listener runs unless the button is not interactable or not active
    /// and enabled. A listener that throws is reported with the button's name and the others still run.
    /// Returns whether the click was taken.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsLive)
            return false;
        if (_listenersChanged)
        {
            _running = _listeners.ToArray();
            _listenersChanged = false;
        }
        var running = _running;
        for (int i = 0; i < running.Length; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception ex)
            {
                Engine.ReportComponentException(this, "click listener", ex);
            }
        }
        return true;
    }
}
