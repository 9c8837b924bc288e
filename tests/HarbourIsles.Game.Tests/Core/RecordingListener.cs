using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

/// <summary>A listener that writes "name:event" into a shared journal and then runs an optional reaction.</summary>
internal sealed class RecordingListener(string name, List<string> journal) : IClientEventListener
{
    public Action<ClientEventType, ClientEventArgs>? Reaction { get; set; }

    public List<ClientEventArgs> Received { get; } = new();

    public void OnClientEventHandler(ClientEventType type, ClientEventArgs param)
    {
        journal.Add($"{name}:{type}");
        Received.Add(param);
        Reaction?.Invoke(type, param);
    }

    public override string ToString() => name;
}
