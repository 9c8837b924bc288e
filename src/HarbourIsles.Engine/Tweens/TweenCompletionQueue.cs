using System.Runtime.ExceptionServices;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Memory;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// The completion callbacks of the tweens that completed in a frame, kept in completion order and
/// run once every tween of the frame has advanced. A callback that throws is logged and the rest
/// still run, unless the engine rethrows component exceptions.
/// </summary>
internal sealed class TweenCompletionQueue
{
    private const int PrefetchDistance = 4;

    // About an object with the transform, lists and components made with it, which lie together on the heap.
    private const int PrefetchBytes = 1024;

    private readonly GameEngine _engine;
    private PendingCompletion[] _completions = new PendingCompletion[16];
    private int _completionCount;

    public TweenCompletionQueue(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Queues the callback of a tween that has just completed, if it has one; call before its slot is freed.</summary>
    public void Add(ref TweenSlot tween)
    {
        if (tween.Completed is null && tween.CompletedWithObject is null)
            return;
        if (_completionCount == _completions.Length)
            Array.Resize(ref _completions, _completions.Length * 2);
        _completions[_completionCount++] = new PendingCompletion(tween.Completed, tween.CompletedWithObject, tween.Target!.SceneObject);
    }

    public void Run()
    {
        int count = _completionCount;
        if (count == 0)
            return;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // A callback mostly works on its object (back to a pool, say), which has left the caches since it was last touched.
                if (i + PrefetchDistance < count)
                    MemoryHints.Prefetch(_completions[i + PrefetchDistance].SceneObject, PrefetchBytes);
                var completion = _completions[i];
                _completions[i] = default;
                try
                {
                    if (completion.Callback is not null)
                        completion.Callback();
                    else
                        completion.CallbackWithObject!(completion.SceneObject);
                }
                catch (Exception ex)
                {
                    Log.Error($"Exception in the completion callback of a tween on '{completion.SceneObject.Name}': {ex}");
                    if (_engine.ExceptionPolicy == ComponentExceptionPolicy.Rethrow)
                        ExceptionDispatchInfo.Capture(ex).Throw();
                }
            }
        }
        finally
        {
            Array.Clear(_completions, 0, count);
            _completionCount = 0;
        }
    }

    private readonly record struct PendingCompletion(Action? Callback, Action<SceneObject>? CallbackWithObject, SceneObject SceneObject);
}
