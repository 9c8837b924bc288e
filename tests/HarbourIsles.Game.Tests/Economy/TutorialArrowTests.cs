/*
 * Tests which place the tutorial arrow points at as gold, cargo, deliveries, the upgrade field and
 * the exit change, and how a hovering arrow turns towards its target. Open must run first in each
 * test: it builds the places, the optional demand point and the arrow, and steps one frame so the
 * arrow starts. Run then plays a short script of steps against those objects without advancing
 * time. TargetName and the count of running tweens tell where the arrow points and how often it
 * bounced.
 */
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

public sealed class TutorialArrowTests : IDisposable
{
    private readonly FlowScene _scene = new();
    /// <summary>
    /// Each possible target under the name used in the test table. TargetName searches it, so a new
    /// target has to be added here as well.
    /// </summary>
    private readonly Dictionary<string, Transform> _places = new();
    private UpgradeField _field = null!;
    /// <summary>
    /// Stays null when Open is told to leave the demand point out; scripts with deliver or ship
    /// steps need it.
    /// </summary>
    private ItemDemandComponent? _point;
    private SceneObject _exit = null!;
    private TutorialArrow _arrow = null!;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The arrow with its four targets and sources. The watched demand point (left out on request)
    /// asks for two of the captain's goods; <paramref name="startGold"/> is the gold the level opens with.
    /// </summary>
    private void Open(bool withDemandPoint = true, int startGold = 0)
    {
        var engine = _scene.Engine;
        foreach (string name in new[] { "Spawner", "Delivery" })
            _places[name] = engine.Objects.Create(name).Transform;
        _exit = engine.Objects.Create("Exit");
        // The exit starts closed. The arrow may lead there once a script's open step has activated
        // it.
        _exit.Deactivate();
        _places["Exit"] = _exit.Transform;
        // One level costing 20, which is the gold from which the arrow points at the field while
        // it is at level 0.
        _field = engine.Objects.Create("Field").AddConfigured<UpgradeField>(static field => field._levels = [20]);
        _places["Field"] = _field.Transform;

        if (withDemandPoint)
        {
            var build = new HarbourBuilder(_scene.Host);
            engine.Objects.Create("AIManager").Add<AIManager>();
            build.NeedyIsland(engine.Objects.Create("Island1"), 1, out var content);
            var market = engine.Objects.CreateChild(content, "Market");
            market.Transform.Position = new Vector3(0f, 0f, 40f);
            var stack = build.Intake(market, 1f, "Stall");
            _point = build.DemandPoint(market, stack, [_scene.Goods], [10], new SceneObject[1], "Level", true, out _, out _);
        }

        _arrow = engine.Objects.Create("Arrow").AddConfigured<TutorialArrow>(arrow =>
        {
            arrow._upgradeField = _field;
            arrow._endLevel = _exit.Transform;
            arrow._spawnerField = _places["Spawner"];
            arrow._demandField = _places["Delivery"];
        });
        // Set before the first frame, so the arrow starts with this gold already there.
        _scene.Manager.Gold = startGold;
        _scene.Step(1);
        // Two wanted items mean that the first one received leaves the point still wanting and the
        // second one satisfies it.
        if (_point != null)
            _point.demand[_scene.Goods] = 2;
    }

    /// <summary>
    /// Plays steps separated by semicolons, such as "gold 15; gold 25; carry". The first word picks
    /// the action, and gold takes a number as its second word. An unknown word throws, so a typing
    /// error in the table cannot pass as a step that does nothing.
    /// </summary>
    private void Run(string script)
    {
        foreach (string step in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = step.Split(' ');
            var stack = _scene.Player.stack!;
            switch (words[0])
            {
                case "carry":
                    stack.Add(_scene.Goods, _scene.Goods.Get(), false);
                    break;
                case "deliver":
                    // The captain hands one item over, as its stack does when giving: one less on its back, one more at the point.
                    stack._container!.OnRemove();
                    _point!.OnAdd(_scene.Goods);
                    break;
                // The point receives an item while the captain's own load stays as it is, unlike
                // in deliver.
                case "ship":
                    _point!.OnAdd(_scene.Goods);
                    break;
                case "gold":
                    _scene.Manager.Gold = int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "rise":
                    _field.Upgrade();
                    break;
                case "open":
                    _exit.Activate();
                    break;
                default:
                    throw new ArgumentException("unknown step " + step);
            }
        }
    }

    /// <summary>
    /// Compares by reference, so it finds the very transform the arrow holds and not another at the
    /// same position. A target outside the table, or no target, reads as "none".
    /// </summary>
    private string TargetName()
    {
        foreach (var (name, place) in _places)
        {
            if (ReferenceEquals(place, _arrow.PointOfInterest))
                return name;
        }
        return "none";
    }

    /// <summary>
    /// Columns: demand point present, starting gold, script, expected target, expected bounces. In
    /// "gold 25; carry; rise", the gold points the arrow at the field (bounce 1), carrying does not
    /// draw it away, and the rise sends it to the delivery place because the captain is loaded
    /// (bounce 2). Without the carry, the same rise sends it to the spawner.
    /// </summary>
    [Theory]
    // Start of a level: the spawner, and the first item picked up points at the delivery place.
    [InlineData(true, 0, "", "Spawner", 0)]
    [InlineData(true, 0, "carry", "Delivery", 1)]
    [InlineData(true, 0, "carry; carry", "Delivery", 1)]
    // Gold from 20 on while the field is at level 0 points at it, bouncing on every change.
    [InlineData(true, 0, "gold 15; gold 25", "Field", 1)]
    [InlineData(true, 0, "gold 15; gold 25; gold 30; gold 29", "Field", 3)]
    [InlineData(true, 0, "gold 25; carry; rise", "Delivery", 2)]
    [InlineData(true, 0, "gold 25; rise", "Spawner", 2)]
    [InlineData(true, 0, "carry; rise", "Delivery", 1)]
    // Deliveries: the arrow stays while the captain still carries and the point still wants.
    [InlineData(true, 0, "carry; carry; deliver", "Delivery", 1)]
    [InlineData(true, 0, "carry; deliver", "Spawner", 2)]
    [InlineData(true, 0, "carry; carry; ship; ship", "Spawner", 2)]
    [InlineData(true, 25, "carry; deliver", "Field", 2)]
    [InlineData(true, 60, "open; carry; deliver", "Exit", 2)]
    [InlineData(true, 60, "carry; deliver", "Field", 2)]
    // The exit only once it is open; after that the arrow watches nothing any more.
    [InlineData(true, 0, "rise; gold 60", "Spawner", 0)]
    [InlineData(true, 0, "rise; gold 60; open; gold 61", "Exit", 1)]
    [InlineData(true, 0, "open; gold 50; gold 25; carry; rise; gold 70", "Exit", 1)]
    [InlineData(true, 0, "carry; open; gold 50; deliver", "Exit", 2)]
    // No demand point to watch: the other three sources still lead the way.
    [InlineData(false, 0, "carry", "Delivery", 1)]
    [InlineData(false, 0, "gold 25; rise", "Spawner", 2)]
    [InlineData(false, 0, "open; gold 50", "Exit", 1)]
    public void The_arrow_follows_its_table_of_targets(bool withDemandPoint, int startGold, string script, string target, int bounces)
    {
        Open(withDemandPoint, startGold);
        // Tweens already running are subtracted below, so that just those started by the script
        // count.
        int tweensBefore = _scene.Engine.Tweens.ActiveCount;

        Run(script);

        Assert.Equal(target, TargetName());
        // A bounce adds two tweens, so six new ones mean three bounces. No frame is stepped during
        // the script, so none of them can finish and drop out of the count.
        Assert.Equal(bounces, (_scene.Engine.Tweens.ActiveCount - tweensBefore) / 2);
        // Reaching the exit is the one target that ends the arrow's work.
        Assert.Equal(target == "Exit", _arrow.Finished);
        var errors = _scene.Host.Log.Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Text).ToList();
        if (withDemandPoint)
            Assert.Empty(errors);
        else
            Assert.Contains("no active demand point", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_item_the_watched_point_receives_logs_the_captain_s_load_and_whether_the_point_still_wants()
    {
        Open();

        // After two carries, deliver leaves the captain with 1 item and the point wanting 1 more,
        // logged as "1 True". The shipped item leaves the load at 1 but fills the demand, logged
        // as "1 False".
        Run("carry; carry; deliver; ship");

        var lines = _scene.Host.Log.Lines.Where(line => line.Level == LogLevel.Information).Select(line => line.Text).ToList();
        Assert.Contains("1 True", lines);
        Assert.Contains("1 False", lines);
        Assert.True(lines.IndexOf("1 True") < lines.IndexOf("1 False"));
    }

    [Fact]
    public void Hovering_over_the_captain_the_arrow_turns_half_the_remaining_way_to_its_target_every_physics_step()
    {
        Open();
        var engine = _scene.Engine;
        _scene.Player.Transform.Position = Vector3.Zero;
        _places["Spawner"].Position = new Vector3(4f, 0f, 0f);
        var arrow = engine.Objects.Create("Hovering").AddConfigured<TutorialArrow>(arrow =>
        {
            // With a damping of 1 the arrow is at its place above the captain after a single step,
            // so the direction to the target is exact from the start.
            arrow.SceneObject.Add<HoverOverPlayer>()._damp = 1f;
            arrow._upgradeField = _field;
            arrow._spawnerField = _places["Spawner"];
        }).Transform;
        // From the arrow at (0, 3, 0) to the spawner at (4, 0, 0) the direction is (4, -3, 0).
        var look = Rotations.Facing(new Vector3(4f, -3f, 0f), Axes.Up);

        _scene.Step(1);
        Assert.Equal(new Vector3(0f, 3f, 0f), arrow.Position);
        // The arrow starts unrotated, so one step brings it midway between the identity and the
        // facing rotation.
        AssertSameRotation(Quaternion.Lerp(Quaternion.Identity, look, 0.5f), arrow.Rotation);

        _scene.Step(20);
        // Each step halves what is left, so after 21 steps about one two-millionth of the turn
        // remains, far below the tolerance.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(4f, -3f, 0f)), arrow.Forward) < 1e-4f);

        // The captain walks on; the arrow rides along above it and keeps pointing at the spawner.
        _scene.Player.Transform.Position = new Vector3(0f, 0f, 4f);
        _scene.Step(20);
        Assert.Equal(new Vector3(0f, 3f, 4f), arrow.Position);
        // The captain now stands at z = 4, which makes the direction from the arrow to the spawner
        // (4, -3, -4).
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(4f, -3f, -4f)), arrow.Forward) < 1e-4f);
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // The sign is dropped because a quaternion and its negative describe the same rotation.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot > 0.99999f, $"Expected {expected}, got {actual}.");
    }
}
