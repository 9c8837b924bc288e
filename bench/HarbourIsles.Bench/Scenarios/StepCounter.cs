namespace HarbourIsles.Bench.Scenarios;

/// <summary>Shared by the routines of one case; counts the steps they took.</summary>
public sealed class StepCounter
{
    public long Steps;
}
