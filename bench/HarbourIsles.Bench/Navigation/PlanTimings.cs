namespace HarbourIsles.Bench.Navigation;

/// <summary>Stopwatch ticks of every path request that ran a search, in a buffer sized up front so recording allocates nothing.</summary>
internal sealed class PlanTimings
{
    private readonly long[] _ticks;

    public PlanTimings(int capacity)
    {
        _ticks = new long[capacity];
    }

    public bool Recording { get; set; }

    public int Count { get; private set; }

    /// <summary>Requests that did not fit the buffer; reported, so a short buffer cannot hide slow requests.</summary>
    public int Dropped { get; private set; }

    public void Add(long ticks)
    {
        if (!Recording)
            return;
        if (Count < _ticks.Length)
            _ticks[Count++] = ticks;
        else
            Dropped++;
    }

    public long[] Snapshot() => _ticks.AsSpan(0, Count).ToArray();
}
