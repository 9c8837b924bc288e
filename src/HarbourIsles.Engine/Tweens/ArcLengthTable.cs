using System.Numerics;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// Cumulative chord lengths of a cubic Bézier curve at evenly spaced parameters, so that a tween can
/// turn "this share of the length" into a point and cross the curve at even speed.
/// </summary>
internal static class ArcLengthTable
{
    /// <summary>Chords per curve; with the refinement step in <see cref="PointAt"/> the speed stays within about one percent.</summary>
    public const int Segments = 16;

    /// <summary>Entries per table: the length up to each sample, the first being 0.</summary>
    public const int Size = Segments + 1;

    /// <summary>Fills <paramref name="table"/> (<see cref="Size"/> entries) and returns the curve's total length.</summary>
    public static float Build(Span<float> table, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        table[0] = 0f;
        var previous = p0;
        float total = 0f;
        for (int i = 1; i <= Segments; i++)
        {
            var point = CubicBezier.Point(p0, p1, p2, p3, i / (float)Segments);
            total += Vector3.Distance(previous, point);
            table[i] = total;
            previous = point;
        }
        return total;
    }

    /// <summary>
    /// Where <paramref name="distance"/> falls in a table of cumulative lengths (first entry 0, rising):
    /// the index of the sample before it plus the share of the next chord, by binary search.
    /// </summary>
    public static float SampleAt(ReadOnlySpan<float> lengths, float distance)
    {
        int low = 1, high = lengths.Length - 1;
        while (low < high)
        {
            int middle = (low + high) >> 1;
            if (lengths[middle] < distance)
                low = middle + 1;
            else
                high = middle;
        }
        float before = lengths[low - 1];
        float chord = lengths[low] - before;
        float within = chord > 0f ? (distance - before) / chord : 0f;
        return low - 1 + within;
    }

    /// <summary>The point after <paramref name="share"/> (0..1) of the curve's length; outside that range the curve's polynomial is extended.</summary>
    public static Vector3 PointAt(ReadOnlySpan<float> table, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float share)
    {
        float total = table[Segments];
        if (!(total > 0f) || share <= 0f || share >= 1f)
            return CubicBezier.Point(p0, p1, p2, p3, share);

        float distance = share * total;
        float sample = SampleAt(table, distance);
        int low = (int)sample + 1;
        float before = table[low - 1];
        float parameter = sample / Segments;

        // The parameter does not advance evenly inside a chord; one Newton step on the distance from the chord's start corrects most of that.
        var segmentStart = CubicBezier.Point(p0, p1, p2, p3, (low - 1) / (float)Segments);
        var guess = CubicBezier.Point(p0, p1, p2, p3, parameter);
        float speed = CubicBezier.Tangent(p0, p1, p2, p3, parameter).Length();
        if (speed > 1e-6f)
        {
            parameter += (distance - before - Vector3.Distance(segmentStart, guess)) / speed;
            return CubicBezier.Point(p0, p1, p2, p3, parameter);
        }
        return guess;
    }
}
