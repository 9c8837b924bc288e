/*
 * Starts a headless session for a level, gathers the ground markers and the triggers in use, and
 * pairs them up. A probe with the captain's volume is then set down around the edge of each
 * marker, a little inside and well outside, and its contacts after an engine step tell whether it
 * touches the trigger. UsedTriggers finds the triggers from the components that own them,
 * independently of the collector under test.
 */
using System.Numerics;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Rendering;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.Rendering;

/// <summary>
/// Every level from its data file: each trigger the captain uses has a ground marker, and a captain
/// standing anywhere on a marker is in its trigger, while one clear of it (by more than his own reach)
/// is not, so the marker shows the trigger's real extent.
/// </summary>
public sealed class GroundMarkerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so each level runs with an empty directory
    /// of its own.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-markers-").FullName;

    public GroundMarkerTests() => GameProcess.ResetProcessWideState();

    public void Dispose()
    {
        // The session is disposed when the test method returns, which is before this runs, so the
        // directory is deleted only after the session has ended.
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Standing_on_a_marker_is_standing_in_its_trigger(int level)
    {
        var options = new CommandLineOptions { Headless = true, Level = level, Sdk = SdkOption.NoAd, DataDirectory = _dataDirectory };
        using var session = GameSession.Start(options, _dataDirectory);
        var engine = session.Engine;
        engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        engine.Step(0.02f);
        // The splash card holds the level still until START; contacts need the physics steps running.
        engine.Time.TimeScale = 1f;
        var captainVolume = PlayerStack.player!.SceneObject.Get<SphereVolume>()!;

        var markers = new List<GroundMarker>();
        SceneDrawCollector.Collect(engine, markers);
        var used = UsedTriggers(engine);
        Assert.True(used.Count >= 3, $"Level {level} has only {used.Count} triggers in use at its start.");
        // Equal counts catch a surplus marker, which the loop below would miss because it starts
        // from the triggers.
        Assert.Equal(used.Count, markers.Count);

        // A stand-in for the captain, with his volume and nothing that reacts to contacts.
        var probe = engine.Objects.Create("Probe");
        var reach = probe.Add<SphereVolume>();
        reach.Center = captainVolume.Center;
        reach.Radius = captainVolume.Radius;
        // At this distance the probe's sphere stops 0.25 short of the edge, so a contact there
        // means that the trigger is larger than its marker.
        float beyond = captainVolume.Radius + 0.25f;
        for (int i = 0; i < used.Count; i++)
        {
            var volume = used[i];
            // The marker must cover the trigger's centre in world space and have the same kind of
            // outline, since a round and a rectangular trigger may overlap. Find returns the
            // default value when nothing fits, which the next assertion catches.
            var marker = markers.Find(m => m.Covers(volume.Transform.LocalToWorld(CentreOf(volume))) && Matches(m, volume));
            Assert.True(marker != default, $"Level {level}: no marker for the trigger of '{volume.SceneObject.Name}'.");
            // The probe stands at the trigger's own height, so only the horizontal extent is
            // tested.
            float ground = volume.Transform.Position.Y;
            foreach (var (edge, outward) in EdgePoints(marker))
            {
                Assert.True(IsInside(engine, probe, edge + (outward * -0.05f), ground, volume), $"Level {level}: standing just inside the marker of '{volume.SceneObject.Name}' at {edge} misses its trigger.");
                Assert.False(IsInside(engine, probe, edge + (outward * beyond), ground, volume), $"Level {level}: the trigger of '{volume.SceneObject.Name}' reaches well past its marker at {edge}.");
            }
        }
    }

    /// <summary>
    /// Collects the live trigger volumes that share a scene object with a live, active upgrade
    /// field, item spawner or item demand.
    /// </summary>
    private static List<TriggerVolume> UsedTriggers(GameEngine engine)
    {
        var found = new List<TriggerVolume>();
        var owners = new List<Component>();
        engine.Find.All(owners);
        foreach (var owner in owners)
        {
            if (owner is not (UpgradeField or ItemSpawner or ItemDemandComponent) || !owner.IsLive || !owner.SceneObject.IsActiveInTree)
                continue;
            foreach (var component in owner.SceneObject.Components)
            {
                // One object can carry several owners, and it is then visited once for each; the
                // Contains check keeps its volumes from being listed twice.
                if (component is TriggerVolume volume && volume.IsLive && !found.Contains(volume))
                    found.Add(volume);
            }
        }
        return found;
    }

    private static Vector3 CentreOf(TriggerVolume volume) => volume is SphereVolume sphere ? sphere.Center : ((BoxVolume)volume).Center;

    /// <summary>
    /// True when both are round or both are not: a sphere volume goes with a round marker, a box
    /// volume with a rectangular one.
    /// </summary>
    private static bool Matches(GroundMarker marker, TriggerVolume volume) => marker.IsRound == volume is SphereVolume;

    /// <summary>Points on the marker's edge with the way out of it there: eight round a circle, the corners and side middles of a rectangle.</summary>
    private static IEnumerable<(Vector3 Edge, Vector3 Outward)> EdgePoints(GroundMarker marker)
    {
        var centre = marker.Centre;
        if (marker.IsRound)
        {
            for (int k = 0; k < 8; k++)
            {
                float angle = k * MathF.PI / 4f;
                var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                // HalfX serves as the radius of a round marker.
                yield return (centre + (outward * marker.HalfX), outward);
            }
            yield break;
        }
        // The marker's axes are flat, two-component vectors; their second component is world Z.
        var x = new Vector3(marker.AxisX.X, 0f, marker.AxisX.Y);
        var z = new Vector3(marker.AxisZ.X, 0f, marker.AxisZ.Y);
        for (int sx = -1; sx <= 1; sx++)
        {
            for (int sz = -1; sz <= 1; sz++)
            {
                // Skipping the centre of the 3 × 3 grid leaves eight points. For example, sx = 1
                // and sz = 0 is the middle of a side with the X axis as its way out, while sx = 1
                // and sz = 1 is a corner with the diagonal as its way out.
                if (sx == 0 && sz == 0)
                    continue;
                var offset = (x * (sx * marker.HalfX)) + (z * (sz * marker.HalfZ));
                yield return (centre + offset, Vector3.Normalize((x * sx) + (z * sz)));
            }
        }
    }

    /// <summary>
    /// Moves the probe, so calls depend on no earlier position, but each one also advances the
    /// engine by a step.
    /// </summary>
    private static bool IsInside(GameEngine engine, SceneObject probe, Vector3 at, float ground, TriggerVolume target)
    {
        probe.Transform.Position = new Vector3(at.X, ground, at.Z);
        // Contacts are read only after a step, because the physics has to run with the probe in
        // its new place.
        engine.Step(0.02f);
        var contacts = probe.Get<SphereVolume>()!.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            // The probe may touch neighbouring triggers too, so the target is looked for by
            // reference; a mere count of contacts would not do.
            if (ReferenceEquals(contacts[i], target))
                return true;
        }
        return false;
    }
}
