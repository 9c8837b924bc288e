namespace HarbourIsles.Game.Core;

/// <summary>
/// Receives client events from <see cref="EventManager"/>. One listener may be registered for
/// several values, so every handler checks <paramref name="type"/> and ignores what it does not handle.
/// </summary>
public interface IClientEventListener
{
    void OnClientEventHandler(ClientEventType type, ClientEventArgs param);
}
