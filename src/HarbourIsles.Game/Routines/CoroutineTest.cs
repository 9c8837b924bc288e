using System.Collections;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Routines;

/// <summary>Exercises the routine helper when a level starts: "foo!" on the next frame and again about 2 s later.</summary>
public sealed class CoroutineTest : Component
{
    private static readonly Action LogFoo = static () => Log.Info("foo!");

    /// <summary>A routine that waits one second on a pooled wait object; nothing starts it here.</summary>
    public IEnumerator Foo()
    {
        var pool = CoroutineHelper.Pool_WaitForSeconds;
        var wait = pool.Spawn().Reset(1f);
        yield return wait;
        pool.Despawn(wait);
    }

    protected override void OnFirstRun()
    {
        CoroutineHelper.DelayInvoke(LogFoo, 2f, false);
        CoroutineHelper.DelayNextFrameInvoke(LogFoo);
    }
}
