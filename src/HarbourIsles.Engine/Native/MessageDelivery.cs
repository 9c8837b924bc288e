using System.Collections.Concurrent;
using System.Reflection;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Native;

/// <summary>
/// Delivers one-string messages from outside the game (a native side, another thread) to a named
/// scene object: the public method of that name taking one string is called on each of the
/// object's components that has it. Messages are queued and delivered on the main thread at the
/// start of the next frame; a message for a missing object or method is dropped with an error line.
/// </summary>
public sealed class MessageDelivery
{
    private readonly GameEngine _engine;
    private readonly ConcurrentQueue<Message> _queue = new();
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    internal MessageDelivery(GameEngine engine)
    {
        _engine = engine;
    }

    public int PendingCount => _queue.Count;

    /// <summary>Queues a message; safe to call from any thread.</summary>
    public void Send(string objectName, string methodName, string message) =>
        _queue.Enqueue(new Message(objectName, methodName, message ?? ""));

    internal void DeliverPending()
    {
        while (_queue.TryDequeue(out var message))
            Deliver(message);
    }

    private void Deliver(Message message)
    {
        var target = _engine.Find.ObjectNamed(message.ObjectName);
        if (target is null)
        {
            Log.Error($"Message {LogText.Escape(message.ObjectName)}.{LogText.Escape(message.MethodName)}(\"{LogText.Escape(message.Text)}\") dropped: no active object of that name.");
            return;
        }
        bool delivered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var method = FindMethod(component.GetType(), message.MethodName);
            if (method is null || component.IsDestroyed)
                continue;
            delivered = true;
            try
            {
                method.Invoke(component, new object[] { message.Text });
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                _engine.ReportComponentException(component, $"message {message.MethodName}", ex.InnerException);
            }
        }
        if (!delivered)
            Log.Error($"Message {LogText.Escape(message.ObjectName)}.{LogText.Escape(message.MethodName)}(\"{LogText.Escape(message.Text)}\") dropped: no component of that object has such a method.");
    }

    private MethodInfo? FindMethod(Type type, string name)
    {
        if (_methods.TryGetValue((type, name), out var cached))
            return cached;
        var method = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
        _methods[(type, name)] = method;
        return method;
    }

    private readonly record struct Message(string ObjectName, string MethodName, string Text);
}
