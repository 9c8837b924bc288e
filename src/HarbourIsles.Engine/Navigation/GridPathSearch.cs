namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// Weighted A* over the open cells of a <see cref="NavigationGrid"/>, eight ways, never cutting a closed
/// corner. All working memory is kept between searches and only grows with the largest grid seen;
/// stamps instead of clearing make a search cost what it visits, not the grid's size.
/// </summary>
internal sealed class GridPathSearch
{
    private const float DiagonalCost = 1.41421356f;

    /// <summary>
    /// Leaning the estimate a tenth toward the goal expands several times fewer cells; after smoothing
    /// the paths come out under one percent longer on average (a tenth at most, by construction).
    /// </summary>
    private const float HeuristicWeight = 1.1f;

    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seenStamp = Array.Empty<int>();
    private int[] _closedStamp = Array.Empty<int>();
    private int[] _heapSlot = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();

    // Sort keys live next to the heap's entries, so sifting reads one contiguous run instead of scattered cells.
    private float[] _heapEstimate = Array.Empty<float>();
    private float[] _heapCost = Array.Empty<float>();
    private int _heapCount;
    private int _stamp;

    /// <summary>The cells of the last path found, start first.</summary>
    public int[] Path { get; private set; } = Array.Empty<int>();

    public int PathLength { get; private set; }

    /// <summary>Cells taken off the open list by the last search (a measure of its work).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Finds the cheapest path of cells from <paramref name="start"/> to <paramref name="goal"/>; both must be open.</summary>
    public bool Search(NavigationGrid grid, int start, int goal)
    {
        EnsureCapacity(grid.CellCount);
        NextStamp();
        PathLength = 0;
        LastExpanded = 0;
        _heapCount = 0;
        int width = grid.Width;
        int height = grid.Height;
        var open = grid.Open;
        int goalX = goal % width;
        int goalY = goal / width;

        Touch(start, 0f, -1, Heuristic(start % width, start / width, goalX, goalY));
        while (_heapCount > 0)
        {
            int cell = PopCheapest();
            _closedStamp[cell] = _stamp;
            LastExpanded++;
            if (cell == goal)
            {
                BuildPath(goal);
                return true;
            }
            int x = cell % width;
            int y = cell / width;
            float cost = _cost[cell];
            bool left = x > 0 && open[cell - 1];
            bool right = x < width - 1 && open[cell + 1];
            bool down = y > 0 && open[cell - width];
            bool up = y < height - 1 && open[cell + width];
            if (left)
                Relax(cell - 1, cell, cost + 1f, x - 1, y, goalX, goalY);
            if (right)
                Relax(cell + 1, cell, cost + 1f, x + 1, y, goalX, goalY);
            if (down)
                Relax(cell - width, cell, cost + 1f, x, y - 1, goalX, goalY);
            if (up)
                Relax(cell + width, cell, cost + 1f, x, y + 1, goalX, goalY);
            if (left && down && open[cell - width - 1])
                Relax(cell - width - 1, cell, cost + DiagonalCost, x - 1, y - 1, goalX, goalY);
            if (right && down && open[cell - width + 1])
                Relax(cell - width + 1, cell, cost + DiagonalCost, x + 1, y - 1, goalX, goalY);
            if (left && up && open[cell + width - 1])
                Relax(cell + width - 1, cell, cost + DiagonalCost, x - 1, y + 1, goalX, goalY);
            if (right && up && open[cell + width + 1])
                Relax(cell + width + 1, cell, cost + DiagonalCost, x + 1, y + 1, goalX, goalY);
        }
        return false;
    }

    private static float Heuristic(int x, int y, int goalX, int goalY)
    {
        int dx = Math.Abs(x - goalX);
        int dy = Math.Abs(y - goalY);
        int diagonal = Math.Min(dx, dy);
        return HeuristicWeight * ((dx + dy) + ((DiagonalCost - 2f) * diagonal));
    }

    private void Relax(int cell, int from, float cost, int x, int y, int goalX, int goalY)
    {
        if (_closedStamp[cell] == _stamp)
            return;
        if (_seenStamp[cell] == _stamp)
        {
            if (cost >= _cost[cell])
                return;
            _cost[cell] = cost;
            _parent[cell] = from;
            int slot = _heapSlot[cell];
            _heapEstimate[slot] = cost + Heuristic(x, y, goalX, goalY);
            _heapCost[slot] = cost;
            SiftUp(slot);
            return;
        }
        Touch(cell, cost, from, cost + Heuristic(x, y, goalX, goalY));
    }

    private void Touch(int cell, float cost, int from, float estimate)
    {
        _seenStamp[cell] = _stamp;
        _cost[cell] = cost;
        _parent[cell] = from;
        _heap[_heapCount] = cell;
        _heapEstimate[_heapCount] = estimate;
        _heapCost[_heapCount] = cost;
        _heapSlot[cell] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private void BuildPath(int goal)
    {
        int length = 0;
        for (int cell = goal; cell >= 0; cell = _parent[cell])
            length++;
        if (Path.Length < length)
            Path = new int[Math.Max(length, Path.Length * 2)];
        int index = length;
        for (int cell = goal; cell >= 0; cell = _parent[cell])
            Path[--index] = cell;
        PathLength = length;
    }

    /// <summary>Cheaper estimate first; among equals the one with more cost behind it, which is nearer the goal.</summary>
    private static bool Before(float estimateA, float costA, float estimateB, float costB) =>
        estimateA != estimateB ? estimateA < estimateB : costA > costB;

    private int PopCheapest()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            int last = _heapCount;
            _heap[0] = _heap[last];
            _heapEstimate[0] = _heapEstimate[last];
            _heapCost[0] = _heapCost[last];
            _heapSlot[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int slot)
    {
        int cell = _heap[slot];
        float estimate = _heapEstimate[slot];
        float cost = _heapCost[slot];
        while (slot > 0)
        {
            int parentSlot = (slot - 1) >> 1;
            if (!Before(estimate, cost, _heapEstimate[parentSlot], _heapCost[parentSlot]))
                break;
            MoveEntry(parentSlot, slot);
            slot = parentSlot;
        }
        Place(slot, cell, estimate, cost);
    }

    private void SiftDown(int slot)
    {
        int cell = _heap[slot];
        float estimate = _heapEstimate[slot];
        float cost = _heapCost[slot];
        while (true)
        {
            int child = (slot * 2) + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && Before(_heapEstimate[child + 1], _heapCost[child + 1], _heapEstimate[child], _heapCost[child]))
                child++;
            if (!Before(_heapEstimate[child], _heapCost[child], estimate, cost))
                break;
            MoveEntry(child, slot);
            slot = child;
        }
        Place(slot, cell, estimate, cost);
    }

    private void MoveEntry(int from, int to)
    {
        int cell = _heap[from];
        _heap[to] = cell;
        _heapEstimate[to] = _heapEstimate[from];
        _heapCost[to] = _heapCost[from];
        _heapSlot[cell] = to;
    }

    private void Place(int slot, int cell, float estimate, float cost)
    {
        _heap[slot] = cell;
        _heapEstimate[slot] = estimate;
        _heapCost[slot] = cost;
        _heapSlot[cell] = slot;
    }

    private void NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            Array.Clear(_closedStamp);
            _stamp = 0;
        }
        _stamp++;
    }

    private void EnsureCapacity(int cells)
    {
        if (_cost.Length >= cells)
            return;
        _cost = new float[cells];
        _heapEstimate = new float[cells];
        _heapCost = new float[cells];
        _parent = new int[cells];
        _seenStamp = new int[cells];
        _closedStamp = new int[cells];
        _heapSlot = new int[cells];
        _heap = new int[cells];
        _stamp = 0;
    }
}
