namespace HarbourIsles.Engine.Mathematics;

/// <summary>Small float helpers used by movement and animation code.</summary>
public static class MathHelpers
{
    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/>, with <paramref name="t"/> clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>Where <paramref name="value"/> lies between <paramref name="a"/> and <paramref name="b"/>, clamped to [0, 1]; 0 when the two are equal.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);

    /// <summary>Steps <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static float StepToward(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>Wraps <paramref name="value"/> into [0, <paramref name="length"/>), negatives included.</summary>
    public static float Wrap(float value, float length)
    {
        float wrapped = value - (MathF.Floor(value / length) * length);

        // A tiny negative input can round up to exactly length.
        return wrapped >= length ? 0f : wrapped;
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in (-180, 180].</summary>
    public static float AngleDifference(float current, float target)
    {
        float delta = Wrap(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }
}
