namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// The values a content file may give a configuration number: from <see cref="Minimum"/> to
/// <see cref="Maximum"/>, both included. On an array, list, vector or nullable field it holds for
/// every number in it. Numbers without it must be finite and within ±<see cref="DefaultLimit"/>,
/// so a typing slip cannot make a pool, a grid or a loop that exhausts the machine.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class ConfigRangeAttribute : Attribute
{
    /// <summary>The magnitude no content number may exceed unless its field says otherwise.</summary>
    public const double DefaultLimit = 1_000_000;

    public ConfigRangeAttribute(double minimum, double maximum)
    {
        if (!(minimum <= maximum) || double.IsNaN(minimum) || double.IsNaN(maximum))
            throw new ArgumentException($"The range {minimum} to {maximum} is empty.", nameof(minimum));
        Minimum = minimum;
        Maximum = maximum;
    }

    public double Minimum { get; }

    public double Maximum { get; }
}
