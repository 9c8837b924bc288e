/*
 * Registers itself on the shared EventManager for the given types and appends what it hears to two
 * lists. Both grow together, so Heard[i] and Arguments[i] describe the same event. Dispose
 * unregisters the types remembered from the constructor, after which the lists stay readable.
 */
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Sdk;

/// <summary>Listens on the client event bus for the given events and keeps what it heard, in order.</summary>
internal sealed class EventRecorder : IClientEventListener, IDisposable
{
    private readonly ClientEventType[] _types;

    public EventRecorder(params ClientEventType[] types)
    {
        _types = types;
        foreach (var type in types)
            GlobalObject<EventManager>.Instance.RegisterClientEventListener(type, this);
    }

    public List<ClientEventType> Heard { get; } = new();

    public List<ClientEventArgs> Arguments { get; } = new();

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        Heard.Add(type);
        Arguments.Add(param);
    }

    public void Dispose()
    {
        foreach (var type in _types)
            GlobalObject<EventManager>.Instance.UnRegisterClientEventListener(type, this);
    }
}
