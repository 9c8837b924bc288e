namespace HarbourIsles.Game.Core;

/// <summary>
/// Base of a lazily created process-wide service: the first read of <see cref="Instance"/> makes
/// the one T, initialises it and retains it; <see cref="Release"/> forgets it so the next read
/// makes a fresh one.
/// </summary>
public abstract class GlobalObject<T> : IGlobalObject where T : GlobalObject<T>, new()
{
    private static T? _instance;

    static GlobalObject()
    {
        GameProcess.RegisterReset(static () => _instance = null);
    }

    public static T Instance
    {
        get
        {
            if (_instance is not null)
                return _instance;
            var created = new T();
            _instance = created;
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
