using System.Diagnostics;
using System.Numerics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Navigation;

/// <summary>
/// Sends its ship to a new random point of the sea's square every few seconds of game time, the
/// way AI ships switch between stacks; points on islands are allowed, as ships do aim at stacks on land.
/// </summary>
internal sealed class BenchShipPilot : Component, IFrameUpdate
{
    public PlanTimings? Timings;
    public float HalfExtent = 100f;
    public float MinimumInterval = 3f;
    public float MaximumInterval = 6f;
    public bool Retargeting = true;

    private NavigationAgent? _agent;
    private float _nextRetarget;

    protected internal override void OnFirstRun()
    {
        _agent = Get<NavigationAgent>();
        _nextRetarget = Time.Time + Engine.Random.Between(0f, MaximumInterval);
    }

    public void OnFrame()
    {
        if (!Retargeting || _agent is null || Time.Time < _nextRetarget)
            return;
        _nextRetarget = Time.Time + Engine.Random.Between(MinimumInterval, MaximumInterval);
        var target = new Vector3(Engine.Random.Between(-HalfExtent, HalfExtent), 0f, Engine.Random.Between(-HalfExtent, HalfExtent));
        int plansBefore = _agent.PlanCount;
        long start = Stopwatch.GetTimestamp();
        _agent.SetDestination(target);
        long elapsed = Stopwatch.GetTimestamp() - start;
        if (_agent.PlanCount != plansBefore)
            Timings?.Add(elapsed);
    }
}
