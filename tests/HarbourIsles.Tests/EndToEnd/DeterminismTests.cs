using System.Globalization;
using System.Text;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>
/// The simulation is a function of its seed and its frame steps: two headless runs of the scripted
/// player with the same seed end a fixed span of game time in the same state, to the last position.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    // 100 s of play: past the first deliveries, payments into fields and the first ship's trips, and
    // clear of the end of Level 1, which the scripted player reaches between about 115 and 130 s
    // depending on the seed and on how many objects the level holds (flights re-seed from instance ids).
    private const int Frames = 100 * 60;

    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-determinism-").FullName;

    public DeterminismTests() => GameProcess.ResetProcessWideState();

    public void Dispose()
    {
        GameProcess.ResetProcessWideState();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_in_the_same_state_and_another_seed_does_not()
    {
        string first = PlayAndDescribe(seed: 11, "a");
        string second = PlayAndDescribe(seed: 11, "b");
        string other = PlayAndDescribe(seed: 12, "c");

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // The span is long enough for the harbour to have moved on: fields paid into, not a standing start.
        Assert.DoesNotContain("upgrades {}", first);
    }

    /// <summary>Gold, upgrades, deliveries, cargo and every object's position after <see cref="Frames"/> frames.</summary>
    private string PlayAndDescribe(int seed, string run)
    {
        GameProcess.ResetProcessWideState();
        string data = Path.Combine(_folder, run);
        var text = new StringBuilder();
        using (var session = GameSession.Start(new CommandLineOptions { Headless = true, Autoplay = true }, data, Path.Combine(RepositoryPaths.Root, "assets")))
        {
            var engine = session.Engine;
            engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
            engine.Random.Reseed(seed);
            for (int frame = 0; frame < Frames; frame++)
                HeadlessRunner.StepFrame(engine);

            Assert.Equal("Level1", engine.Scenes.ActiveSceneName);
            text.Append(CultureInfo.InvariantCulture, $"gold {GameManager.Instance!.Gold}\n");
            text.Append("upgrades ").Append(UpgradeLevelsJson.Write(App.Instance!.upgradeLevels)).Append('\n');
            var demands = new List<ItemDemandComponent>();
            engine.Find.All(demands);
            foreach (var demand in demands)
                text.Append(CultureInfo.InvariantCulture, $"demand {demand.Name} {demand.Transform.Position.X:0.0000} left {demand.reward}\n");
            var stacks = new List<ItemStack>();
            engine.Find.All(stacks);
            foreach (var stack in stacks)
                text.Append(CultureInfo.InvariantCulture, $"stack {stack.Name} {stack.CurrentCapacity}\n");
            var ships = new List<AIShip>();
            engine.Find.All(ships);
            text.Append(CultureInfo.InvariantCulture, $"ships {ships.Count}\n");
            var objects = new List<Transform>();
            engine.Find.All(objects);
            foreach (var transform in objects)
            {
                var at = transform.Position;
                text.Append(CultureInfo.InvariantCulture, $"{transform.SceneObject.Name} {at.X:0.0000} {at.Y:0.0000} {at.Z:0.0000}\n");
            }
            Assert.True(session.Shutdown());
        }
        return text.ToString();
    }
}
