namespace HarbourIsles.Engine.Logging;

/// <summary>
/// The last few lines a sink wrote, kept in buffers made once so that comparing a new line with them,
/// and remembering it, allocates nothing. A line longer than a buffer is not kept.
/// </summary>
internal sealed class RecentLines
{
    private readonly char[][] _texts;
    private readonly int[] _lengths;
    private readonly LogLevel[] _levels;

    // The slot the next line goes into; the slots before it, going back, hold the newer lines.
    private int _next;

    public RecentLines(int capacity, int longestLine)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _texts = new char[capacity][];
        for (int i = 0; i < capacity; i++)
            _texts[i] = new char[longestLine];
        _lengths = new int[capacity];
        _levels = new LogLevel[capacity];
        LongestLine = longestLine;
    }

    public int LongestLine { get; }

    /// <summary>
    /// How many of the kept lines count for comparisons, newest first. <see cref="Forget"/> sets it to
    /// 0 while the texts stay readable through <see cref="Text"/> until newer lines overwrite them.
    /// </summary>
    public int Count { get; private set; }

    public int Capacity => _texts.Length;

    public bool Fits(ReadOnlySpan<char> text) => text.Length <= LongestLine;

    /// <summary>Keeps <paramref name="text"/> as the newest line; the caller has checked that it <see cref="Fits"/>.</summary>
    public void Add(LogLevel level, ReadOnlySpan<char> text)
    {
        text.CopyTo(_texts[_next]);
        _lengths[_next] = text.Length;
        _levels[_next] = level;
        _next = (_next + 1) % Capacity;
        if (Count < Capacity)
            Count++;
    }

    /// <summary>Stops every kept line from counting in <see cref="Count"/>; the texts stay readable.</summary>
    public void Forget() => Count = 0;

    /// <summary>The text of the line <paramref name="back"/> lines ago, counted or forgotten (1 is the newest).</summary>
    public ReadOnlySpan<char> Text(int back)
    {
        int slot = Slot(back);
        return _texts[slot].AsSpan(0, _lengths[slot]);
    }

    public LogLevel Level(int back) => _levels[Slot(back)];

    private int Slot(int back) => (_next - back + Capacity) % Capacity;
}
