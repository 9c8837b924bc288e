namespace HarbourIsles.Game.Control;

/// <summary>One key of a <see cref="SpeedCurve"/>: a value at a time, with the slopes the curve leaves and enters it with.</summary>
public struct SpeedCurveKey
{
    public float Time;
    public float Value;

    /// <summary>Slope of the curve arriving at this key from the left.</summary>
    public float InTangent;

    /// <summary>Slope of the curve leaving this key to the right.</summary>
    public float OutTangent;

    public SpeedCurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
