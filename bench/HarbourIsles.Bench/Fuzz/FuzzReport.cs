using System.Globalization;

namespace HarbourIsles.Bench.Fuzz;

/// <summary>What one fuzz run saw: inputs, error lines, loads that stayed sound, and every rule it found broken.</summary>
internal sealed class FuzzReport
{
    private const int KeptViolations = 20;

    private readonly List<string> _violations = new();

    public FuzzReport(string reader, int seed)
    {
        Reader = reader;
        Seed = seed;
    }

    public string Reader { get; }

    public int Seed { get; }

    public int Inputs { get; set; }

    /// <summary>Exceptions that came out of the reader, which must never happen.</summary>
    public int Escaped { get; set; }

    /// <summary>Error lines written over the whole run.</summary>
    public long ErrorLines { get; set; }

    /// <summary>Damaged inputs the reader refused with their line.</summary>
    public int Refused { get; set; }

    /// <summary>Inputs that still read as sound files (a flipped byte in a name, a number still in range).</summary>
    public int SoundLoads { get; set; }

    /// <summary>Lines that components wrote about what they were given, after a load that read well.</summary>
    public long RuntimeLines { get; set; }

    public TimeSpan Elapsed { get; set; }

    public int ViolationCount { get; private set; }

    /// <summary>The first broken rules, each with the input that broke it.</summary>
    public IReadOnlyList<string> Violations => _violations;

    public void Violation(int input, MutationKind kind, string what)
    {
        ViolationCount++;
        if (_violations.Count < KeptViolations)
            _violations.Add($"input {input.ToString(CultureInfo.InvariantCulture)} ({kind}): {what}");
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Reader} fuzz, seed {Seed}: {Inputs:N0} inputs in {Elapsed.TotalSeconds:0.0} s, {Refused:N0} refused, {SoundLoads:N0} sound, {ErrorLines:N0} error lines{(RuntimeLines == 0 ? "" : $" ({RuntimeLines:N0} of them from components)")}, {Escaped} exceptions escaped, {ViolationCount} rules broken");
}
