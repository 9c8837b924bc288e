namespace HarbourIsles.Game.Routines;

/// <summary>
/// A first-in first-out pool that makes its default number of instances up front and never keeps
/// more than that; instances made beyond it when the pool runs dry are simply let go on return.
/// </summary>
public sealed class CoroutineHelper_SimplePool<T>
{
    private readonly int mDefaultSize;
    private readonly Func<T> mCreateInstanceFunc;
    private readonly Queue<T> mSource;

    public CoroutineHelper_SimplePool(int defaultSize, Func<T> createInstanceFunc)
    {
        ArgumentNullException.ThrowIfNull(createInstanceFunc);
        mDefaultSize = defaultSize;
        mCreateInstanceFunc = createInstanceFunc;
        mSource = new Queue<T>(defaultSize);
        for (int i = 0; i < defaultSize; i++)
            mSource.Enqueue(createInstanceFunc());
    }

    /// <summary>Idle instances waiting in the pool.</summary>
    public int QueueCount => mSource.Count;

    /// <summary>Takes the oldest idle instance, making a new one when none is left.</summary>
    public T Spawn()
    {
        if (mSource.Count == 0)
            mSource.Enqueue(mCreateInstanceFunc());
        return mSource.Dequeue();
    }

    /// <summary>Gives an instance back; it is dropped when the pool already holds its default size.</summary>
    public void Despawn(T item)
    {
        if (mSource.Count >= mDefaultSize)
            return;
        mSource.Enqueue(item);
    }
}
