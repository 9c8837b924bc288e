using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Control;

/// <summary>
/// A response curve from stick deflection (0 to 1) to a speed factor: keys in rising time order
/// joined by cubic Hermite segments, flat before the first key and after the last.
/// </summary>
public sealed class SpeedCurve : Asset
{
    /// <summary>The keys, in rising time order.</summary>
    [Config] public SpeedCurveKey[] Keys = Array.Empty<SpeedCurveKey>();

    /// <summary>The smooth ease-in-out from (0, 0) to (1, 1) with flat ends, whose value is 3t² − 2t³.</summary>
    public static SpeedCurve EaseInOut() => new()
    {
        Name = "EaseInOut",
        Keys = [new SpeedCurveKey(0f, 0f), new SpeedCurveKey(1f, 1f)],
    };

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0)
            return 0f;
        var first = keys[0];
        // NaN compares false with everything, so it is taken as the curve's start.
        if (keys.Length == 1 || !(time > first.Time))
            return first.Value;
        var last = keys[^1];
        if (time >= last.Time)
            return last.Value;

        int segment = 0;
        while (segment < keys.Length - 2 && time >= keys[segment + 1].Time)
            segment++;
        var from = keys[segment];
        var to = keys[segment + 1];
        float span = to.Time - from.Time;
        if (!(span > 0f))
            return to.Value;

        float s = (time - from.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * from.Value) + (h10 * span * from.OutTangent) + (h01 * to.Value) + (h11 * span * to.InTangent);
    }
}
