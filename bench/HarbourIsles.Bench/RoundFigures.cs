namespace HarbourIsles.Bench;

/// <summary>The figures a bench prints of its interleaved rounds: the median and the spread.</summary>
internal static class RoundFigures
{
    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    public static double Min(double[] values) => values.Min();

    public static double Max(double[] values) => values.Max();
}
