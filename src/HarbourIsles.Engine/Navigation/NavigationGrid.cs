using System.Numerics;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// A square-cell raster of one surface for agents of one radius: a cell is open when its centre is
/// on the surface for that radius. Open cells carry the number of their connected region (joined
/// through shared sides, the moves the path search allows), so a search never has to exhaust a
/// region to learn that a goal lies outside it.
/// </summary>
internal sealed class NavigationGrid
{
    private int[] _fill = Array.Empty<int>();

    public float Radius { get; private set; }

    public float RequestedCellSize { get; private set; }

    /// <summary>The cell size in use: the requested one, or larger when the surface would need too many cells.</summary>
    public float CellSize { get; private set; }

    public Vector2 Origin { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int CellCount => Width * Height;

    public int SurfaceVersion { get; private set; } = -1;

    public int LastUse { get; set; }

    public bool[] Open { get; private set; } = Array.Empty<bool>();

    /// <summary>Connected region of each open cell; -1 for closed cells.</summary>
    public int[] Region { get; private set; } = Array.Empty<int>();

    public int RegionCount { get; private set; }

    public void Build(NavigationSurface surface, float radius, float cellSize, int maximumCells)
    {
        Radius = radius;
        RequestedCellSize = cellSize;
        SurfaceVersion = surface.Version;

        // One spare cell around the areas keeps every edge cell's neighbours inside the grid.
        var extent = surface.BoundsMax - surface.BoundsMin;
        float size = MathF.Max(cellSize, MathF.Sqrt(extent.X * extent.Y / maximumCells));
        for (int i = 0; i < 200 && CellsAlong(extent.X, size) * CellsAlong(extent.Y, size) > maximumCells; i++)
            size *= 1.1f;
        CellSize = size;
        Origin = surface.BoundsMin - new Vector2(size);
        Width = (int)Math.Min(CellsAlong(extent.X, size), maximumCells);
        Height = (int)Math.Min(CellsAlong(extent.Y, size), maximumCells / Width);

        int cells = CellCount;
        if (Open.Length < cells)
        {
            Open = new bool[cells];
            Region = new int[cells];
            _fill = new int[cells];
        }
        Array.Clear(Open, 0, cells);

        // Each outline only touches the cells under its bounds, so the cost follows the outlines' area.
        for (int i = 0; i < surface.AreaCount; i++)
        {
            ref readonly var shape = ref surface.GetArea(i);
            ForCellsIn(shape.BoundsMin, shape.BoundsMax, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = (y * Width) + x;
                    if (!Open[cell] && shape.Distance(CenterOf(x, y), out _) <= 0f)
                        Open[cell] = true;
                }
            }
        }
        for (int i = 0; i < surface.CarveCount; i++)
        {
            ref readonly var shape = ref surface.GetCarve(i);
            var grow = new Vector2(radius);
            ForCellsIn(shape.BoundsMin - grow, shape.BoundsMax + grow, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = (y * Width) + x;
                    if (Open[cell] && shape.Distance(CenterOf(x, y), out _) < radius)
                        Open[cell] = false;
                }
            }
        }
        LabelRegions();
    }

    private static long CellsAlong(float extent, float size) => (long)MathF.Min(MathF.Ceiling(extent / size), int.MaxValue / 4) + 2;

    public Vector2 CenterOf(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    public Vector2 CenterOf(int cell) => CenterOf(cell % Width, cell / Width);

    public bool Covers(Vector2 point)
    {
        var local = (point - Origin) / CellSize;
        return local.X >= 0f && local.Y >= 0f && local.X < Width && local.Y < Height;
    }

    /// <summary>The cell under the point, or the nearest border cell for points outside the grid.</summary>
    public int CellOf(Vector2 point)
    {
        var local = (point - Origin) / CellSize;
        int x = ClampIndex(local.X, Width);
        int y = ClampIndex(local.Y, Height);
        return (y * Width) + x;
    }

    /// <summary>
    /// The open cell whose centre is nearest to <paramref name="point"/>, only among cells of
    /// <paramref name="region"/> unless it is negative; -1 when there is none. Searches square rings
    /// outward and stops as soon as no farther ring can hold a nearer cell.
    /// </summary>
    public int FindNearestCell(Vector2 point, int region)
    {
        int home = CellOf(point);
        int homeX = home % Width;
        int homeY = home / Width;
        var homeOffset = Vector2.Abs(point - CenterOf(homeX, homeY));
        float slack = MathF.Max(homeOffset.X, homeOffset.Y);
        int best = -1;
        float bestDistanceSquared = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0)
            {
                float closest = (ring * CellSize) - slack;
                if (closest > 0f && closest * closest > bestDistanceSquared)
                    break;
            }
            int x0 = homeX - ring, x1 = homeX + ring, y0 = homeY - ring, y1 = homeY + ring;
            for (int y = Math.Max(y0, 0); y <= Math.Min(y1, Height - 1); y++)
            {
                bool edgeRow = y == y0 || y == y1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += Math.Max(step, 1))
                {
                    if (x < 0 || x >= Width)
                        continue;
                    int cell = (y * Width) + x;
                    if (!Open[cell] || (region >= 0 && Region[cell] != region))
                        continue;
                    float d = Vector2.DistanceSquared(CenterOf(x, y), point);
                    if (d < bestDistanceSquared)
                    {
                        bestDistanceSquared = d;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    private void LabelRegions()
    {
        int cells = CellCount;
        for (int i = 0; i < cells; i++)
            Region[i] = -1;
        int regions = 0;
        for (int seed = 0; seed < cells; seed++)
        {
            if (!Open[seed] || Region[seed] >= 0)
                continue;
            int top = 0;
            _fill[top++] = seed;
            Region[seed] = regions;
            while (top > 0)
            {
                int cell = _fill[--top];
                int x = cell % Width;
                if (x > 0)
                    Visit(cell - 1, regions, ref top);
                if (x < Width - 1)
                    Visit(cell + 1, regions, ref top);
                if (cell >= Width)
                    Visit(cell - Width, regions, ref top);
                if (cell + Width < cells)
                    Visit(cell + Width, regions, ref top);
            }
            regions++;
        }
        RegionCount = regions;
    }

    private void Visit(int cell, int region, ref int top)
    {
        if (!Open[cell] || Region[cell] >= 0)
            return;
        Region[cell] = region;
        _fill[top++] = cell;
    }

    private void ForCellsIn(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        var low = (min - Origin) / CellSize;
        var high = (max - Origin) / CellSize;
        x0 = ClampIndex(low.X - 0.5f, Width);
        y0 = ClampIndex(low.Y - 0.5f, Height);
        x1 = ClampIndex(high.X + 0.5f, Width);
        y1 = ClampIndex(high.Y + 0.5f, Height);
    }

    private static int ClampIndex(float value, int count)
    {
        if (!(value >= 0f))
            return 0;
        return value >= count ? count - 1 : (int)value;
    }
}
