using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The process-wide client event bus (reach it through <c>GlobalObject&lt;EventManager&gt;.Instance</c>).
/// Listeners are held by plain reference and must unregister before they go away. A dispatch calls
/// the listeners of one value from the most recently registered to the first; listeners registered
/// during a dispatch are not called by it, and listeners removed during it are not called any more.
/// </summary>
public sealed class EventManager : GlobalObject<EventManager>
{
    private readonly Dictionary<ClientEventType, ListenerList> _clientEventListener = new();

    public void RegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_clientEventListener.TryGetValue(type, out var list))
        {
            list = new ListenerList();
            list.Listeners.Add(listener);
            _clientEventListener.Add(type, list);
            return;
        }
        if (list.IndexOf(listener) >= 0)
        {
            Log.Info($"The listener({listener}) has been registered for Client Event({type}).");
            return;
        }
        list.Listeners.Add(listener);
    }

    public void UnRegisterClientEventListener(ClientEventType type, IClientEventListener listener)
    {
        if (listener is null || !_clientEventListener.TryGetValue(type, out var list))
            return;
        int index = list.IndexOf(listener);
        if (index >= 0)
            list.RemoveAt(index);
    }

    public void DispatchClientEvent(ClientEventType type) => DispatchClientEvent(type, ClientEventArgs.Empty);

    public void DispatchClientEvent(ClientEventType type, ClientEventArgs param)
    {
        if (!_clientEventListener.TryGetValue(type, out var list))
            return;
        int walk = list.BeginWalk();
        try
        {
            while (true)
            {
                int next = list.Pending(walk) - 1;
                if (next < 0)
                    break;
                list.SetPending(walk, next);
                list.Listeners[next].OnClientEventHandler(type, param);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>
    /// The listeners of one value, plus the walks of the dispatches running over it right now
    /// (nested dispatches stack up). Each walk counts the listeners in front of it that it has not
    /// called yet; removing one of those shifts the rest down, so the count follows, and no
    /// listener is skipped or called twice.
    /// </summary>
    private sealed class ListenerList
    {
        private int[] _pending = new int[2];
        private int _walkDepth;

        public List<IClientEventListener> Listeners { get; } = new();

        public int IndexOf(IClientEventListener listener)
        {
            for (int i = 0; i < Listeners.Count; i++)
            {
                if (ReferenceEquals(Listeners[i], listener))
                    return i;
            }
            return -1;
        }

        public void RemoveAt(int index)
        {
            Listeners.RemoveAt(index);
            for (int w = 0; w < _walkDepth; w++)
            {
                if (index < _pending[w])
                    _pending[w]--;
            }
        }

        public int BeginWalk()
        {
            if (_walkDepth == _pending.Length)
                Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_walkDepth] = Listeners.Count;
            return _walkDepth++;
        }

        public int Pending(int walk) => _pending[walk];

        public void SetPending(int walk, int value) => _pending[walk] = value;

        public void EndWalk() => _walkDepth--;
    }
}
