namespace HarbourIsles.Game.Core;

/// <summary>
/// Base of a lazily created process-wide service: the first read of <see cref="Instance"/> makes
/// the one T, initialises it and retains it; <see cref="Release"/> forgets it so the next read
/// makes a fresh one.
/// </summary>
public abstract class GlobalObject<T> : IGlobalObject where T : GlobalObject<T>, new()
{
    private static T? _instance;

    // The reset generation the instance was made in; an instance of an earlier one counts as none.
    private static int _instanceGeneration;

    public static T Instance
    {
        get
        {
            if (_instance is not null && _instanceGeneration == GameProcess.Generation)
                return _instance;
            var created = new T();
            _instance = created;
            _instanceGeneration = GameProcess.Generation;
            created.Init();
            GlobalObjectManager.Retain(created);
            return created;
        }
    }

    public virtual void Active()
    {
    }

    public virtual void Release()
    {
        _instance = null;
    }

    /// <summary>Runs once, right after the instance is made and stored.</summary>
    protected virtual void Init()
    {
    }
}
