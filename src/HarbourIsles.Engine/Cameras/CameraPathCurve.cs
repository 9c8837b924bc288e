using System.Numerics;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Engine.Cameras;

/// <summary>
/// The smooth curves of a camera path: a centripetal Catmull-Rom spline through every position and
/// another through every look point, both cut at the same stops, with a table of the positions' length
/// so that a share of the way becomes a point at even speed. Centripetal knots keep the curve from
/// looping or overshooting where stops crowd together. Its arrays are kept and refilled, so building
/// it again for a path of no more points allocates nothing.
/// </summary>
internal sealed class CameraPathCurve
{
    /// <summary>Length samples per stretch between two stops.</summary>
    public const int SamplesPerStretch = 24;

    private const float Tiny = 1e-5f;

    private Vector3[] _positionTerms = [];
    private Vector3[] _lookTerms = [];
    private float[] _lengths = [];
    private int _stretches;
    private Vector3 _firstPosition, _firstLook, _lastPosition, _lastLook;

    /// <summary>Length along the positions (or along the look points when the camera stands still) used to spread the time.</summary>
    public float Length { get; private set; }

    /// <summary>Fills the curve from at least two points of finite numbers.</summary>
    public void Build(IReadOnlyList<CameraPathPoint> points)
    {
        int count = points.Count;
        if (count < 2)
            throw new ArgumentException("A camera path needs at least two points.", nameof(points));
        _stretches = count - 1;
        int terms = _stretches * 4;
        if (_positionTerms.Length < terms)
        {
            _positionTerms = new Vector3[terms];
            _lookTerms = new Vector3[terms];
        }
        int samples = (_stretches * SamplesPerStretch) + 1;
        if (_lengths.Length < samples)
            _lengths = new float[samples];

        for (int s = 0; s < _stretches; s++)
        {
            FillStretch(_positionTerms, s, Neighbour(points, s - 1, true), points[s].Position, points[s + 1].Position, Neighbour(points, s + 2, true));
            FillStretch(_lookTerms, s, Neighbour(points, s - 1, false), points[s].LookAt, points[s + 1].LookAt, Neighbour(points, s + 2, false));
        }
        _firstPosition = points[0].Position;
        _firstLook = points[0].LookAt;
        _lastPosition = points[count - 1].Position;
        _lastLook = points[count - 1].LookAt;

        Length = MeasureInto(_positionTerms, samples);
        if (Length < Tiny)
            Length = MeasureInto(_lookTerms, samples);
        if (Length < Tiny)
        {
            // Nothing moves at all: time is shared evenly between the stretches.
            for (int i = 0; i < samples; i++)
                _lengths[i] = i;
            Length = samples - 1;
        }
    }

    /// <summary>
    /// The camera's position and look point after <paramref name="share"/> (0..1, clamped) of the way
    /// along the positions; 0 and 1 give the first and last stops exactly.
    /// </summary>
    public void Evaluate(float share, out Vector3 position, out Vector3 lookAt)
    {
        if (!(share > 0f))
        {
            position = _firstPosition;
            lookAt = _firstLook;
            return;
        }
        if (share >= 1f)
        {
            position = _lastPosition;
            lookAt = _lastLook;
            return;
        }
        int samples = (_stretches * SamplesPerStretch) + 1;
        float along = ArcLengthTable.SampleAt(_lengths.AsSpan(0, samples), share * Length) / SamplesPerStretch;
        int stretch = Math.Min((int)along, _stretches - 1);
        float u = along - stretch;
        position = Point(_positionTerms, stretch, u);
        lookAt = Point(_lookTerms, stretch, u);
    }

    // Past the ends the curve aims at a mirrored stop, so it leaves the first stop and reaches the last heading straight.
    private static Vector3 Neighbour(IReadOnlyList<CameraPathPoint> points, int index, bool position)
    {
        int last = points.Count - 1;
        if (index < 0)
            return (2f * Pick(points[0], position)) - Pick(points[1], position);
        if (index > last)
            return (2f * Pick(points[last], position)) - Pick(points[last - 1], position);
        return Pick(points[index], position);
    }

    private static Vector3 Pick(CameraPathPoint point, bool position) => position ? point.Position : point.LookAt;

    /// <summary>The stretch from p1 to p2 as the cubic c0 + c1·u + c2·u² + c3·u³ (the centripetal tangents in Hermite form).</summary>
    private static void FillStretch(Vector3[] terms, int stretch, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        int at = stretch * 4;
        float d1 = MathF.Sqrt(Vector3.Distance(p1, p2));
        if (d1 < Tiny)
        {
            // Two equal stops: the curve holds still there instead of looping round.
            terms[at] = p1;
            terms[at + 1] = Vector3.Zero;
            terms[at + 2] = Vector3.Zero;
            terms[at + 3] = Vector3.Zero;
            return;
        }
        float d0 = MathF.Sqrt(Vector3.Distance(p0, p1));
        float d2 = MathF.Sqrt(Vector3.Distance(p2, p3));
        var startTangent = d0 < Tiny
            ? p2 - p1
            : (((p1 - p0) / d0) - ((p2 - p0) / (d0 + d1)) + ((p2 - p1) / d1)) * d1;
        var endTangent = d2 < Tiny
            ? p2 - p1
            : (((p2 - p1) / d1) - ((p3 - p1) / (d1 + d2)) + ((p3 - p2) / d2)) * d1;
        terms[at] = p1;
        terms[at + 1] = startTangent;
        terms[at + 2] = (3f * (p2 - p1)) - (2f * startTangent) - endTangent;
        terms[at + 3] = (2f * (p1 - p2)) + startTangent + endTangent;
    }

    private static Vector3 Point(Vector3[] terms, int stretch, float u)
    {
        int at = stretch * 4;
        return terms[at] + (u * (terms[at + 1] + (u * (terms[at + 2] + (u * terms[at + 3])))));
    }

    private float MeasureInto(Vector3[] terms, int samples)
    {
        _lengths[0] = 0f;
        var previous = Point(terms, 0, 0f);
        float total = 0f;
        for (int i = 1; i < samples; i++)
        {
            int stretch = Math.Min((i - 1) / SamplesPerStretch, _stretches - 1);
            float u = (i - (stretch * SamplesPerStretch)) / (float)SamplesPerStretch;
            var point = Point(terms, stretch, u);
            total += Vector3.Distance(previous, point);
            _lengths[i] = total;
            previous = point;
        }
        return total;
    }
}
