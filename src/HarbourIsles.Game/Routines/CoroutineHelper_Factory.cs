namespace HarbourIsles.Game.Routines;

/// <summary>The only place routine groups and routine pools are built.</summary>
public sealed class CoroutineHelper_Factory
{
    internal CoroutineHelper_Factory()
    {
    }

    /// <summary>A group whose handle list starts with room for <paramref name="capacity"/> handles.</summary>
    public CoroutineGroup CreateCoroutineGroup(int capacity) => new(capacity);

    /// <summary>A pool of <paramref name="poolSize"/> slots; call <see cref="CoroutinePool.Initialization"/> before using it.</summary>
    public CoroutinePool CreateCoroutinePool(int poolSize, int waitQueueCapacity) => new(poolSize, waitQueueCapacity);
}
