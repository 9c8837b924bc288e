/*
 * Checks how a spawn group spreads copies of its templates over its nodes. GroupScene builds a
 * group and its nodes, and the first frame does the spawning, so nodes, templates and the saved
 * seed must be in place before the host steps. Types are handled in ascending order; a node that
 * receives a copy leaves the group's list and is closed to later types. With a saved seed the
 * random draws restart for every type, otherwise they continue from the generator's current state.
 * Results are read back through Hosting as node indexes.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Game.Tests.Logistics.World;

public sealed class SpawnGroupTests
{
    /// <summary>A group and its nodes as a level brings them; the group spawns at the first frame.</summary>
    private sealed class GroupScene
    {
        private readonly GameTestHost _host;

        public GroupScene(GameTestHost host, params SpawnData[] types)
        {
            _host = host;
            Group = host.Engine.Objects.Create("Group").AddConfigured<SpawnGroup>(group => group._spawnData = types);
        }

        public SpawnGroup Group { get; }

        public List<SpawnNode> Nodes { get; } = new();

        /// <summary>
        /// The types are indexes into the group's spawn data: a node given 0 and 1 can receive a
        /// copy of either of the first two entries.
        /// </summary>
        public SpawnNode Node(bool rotate = false, params int[] types)
        {
            var nodeObject = _host.Engine.Objects.Create("Node" + Nodes.Count);
            // Nodes stand 10 units apart, in the order in which Hosting numbers them.
            nodeObject.Transform.Position = new Vector3(10f * Nodes.Count, 0f, 0f);
            var node = nodeObject.AddConfigured<SpawnNode>(node =>
            {
                node._group = Group;
                node._rotateRandomly = rotate;
                node._potentialTypes = types;
            });
            Nodes.Add(node);
            return node;
        }

        /// <summary>Indexes of the nodes that received a copy of <paramref name="template"/>.</summary>
        public List<int> Hosting(SceneObject template)
        {
            var hosting = new List<int>();
            for (int i = 0; i < Nodes.Count; i++)
            {
                var children = Nodes[i].Transform.Children;
                for (int c = 0; c < children.Count; c++)
                {
                    // A copy is a new object, so it is recognised by its template's name.
                    // Templates in one scene therefore need different names, and a node with two
                    // copies would be listed twice.
                    if (children[c].SceneObject.Name == template.Name)
                        hosting.Add(i);
                }
            }
            return hosting;
        }
    }

    private static SpawnData Type(SceneObject template, int amount) => new() { potentialSpawnObject = template, amount = amount };

    /// <summary>Runs one load of a group with <paramref name="nodeCount"/> nodes for type 0 and returns the chosen nodes.</summary>
    private static List<int> ChooseThreeOfFive(int? savedSeed, int drawsBefore)
    {
        using var host = new GameTestHost();
        // The seed has to be stored before the first frame, when the group spawns; null leaves the
        // preference unset.
        if (savedSeed is int seed)
            host.Preferences.SetInt(GameManager.PREFS_SEED, seed);
        // Moves the shared generator on by a chosen number of draws, as other code running before
        // the group would.
        for (int i = 0; i < drawsBefore; i++)
            host.Engine.Random.Between(0, 1000);
        var rock = host.Engine.Objects.CreateTemplate("Rock");
        var scene = new GroupScene(host, Type(rock, 3));
        for (int i = 0; i < 5; i++)
            scene.Node(types: 0);

        host.StepFrames(1);

        var chosen = scene.Hosting(rock);
        Assert.Equal(3, chosen.Count);
        // The three nodes that received a copy have left the list, so two of the five remain.
        Assert.Equal(2, scene.Group.Nodes.Count);
        return chosen;
    }

    [Fact]
    public void A_saved_seed_picks_the_same_three_of_five_nodes_on_every_load_whatever_was_drawn_before()
    {
        var first = ChooseThreeOfFive(savedSeed: 2024, drawsBefore: 0);
        // The 17 extra draws would shift the choice if the group did not go back to the saved seed
        // first.
        var again = ChooseThreeOfFive(savedSeed: 2024, drawsBefore: 17);

        Assert.Equal(first, again);
    }

    [Fact]
    public void Without_a_saved_seed_the_choice_follows_the_generator_as_it_stands()
    {
        // Both runs share the host's start seed; without a saved one the group must not re-seed.
        Assert.Equal(ChooseThreeOfFive(savedSeed: null, drawsBefore: 5), ChooseThreeOfFive(savedSeed: null, drawsBefore: 5));

        // The choices are joined into text because a set compares lists by reference and would
        // count equal ones as different.
        var runs = new HashSet<string>();
        for (int draws = 0; draws < 6; draws++)
            runs.Add(string.Join(",", ChooseThreeOfFive(savedSeed: null, drawsBefore: draws)));
        Assert.True(runs.Count > 1, "Different generator states should not all choose the same nodes.");
    }

    [Fact]
    public void Every_type_starts_its_draws_from_the_saved_seed()
    {
        using var host = new GameTestHost();
        host.Preferences.SetInt(GameManager.PREFS_SEED, 99);
        var rock = host.Engine.Objects.CreateTemplate("Rock");
        var palm = host.Engine.Objects.CreateTemplate("Palm");
        var scene = new GroupScene(host, Type(rock, 3), Type(palm, 3));
        // Nodes 0 to 7 take only rocks and nodes 8 to 15 only palms, so both types choose 3 from 8
        // candidates.
        for (int i = 0; i < 8; i++)
            scene.Node(types: 0);
        for (int i = 0; i < 8; i++)
            scene.Node(types: 1);

        host.StepFrames(1);

        var rocks = scene.Hosting(rock);
        var palms = scene.Hosting(palm);
        Assert.Equal(3, rocks.Count);
        // Equal draws give equal positions within each block: a rock on node 2 means a palm on
        // node 10. If the palms continued the sequence left by the rocks, the two choices would
        // generally differ.
        Assert.Equal(rocks, palms.ConvertAll(index => index - 8));
    }

    [Fact]
    public void A_node_used_by_a_lower_type_is_no_candidate_for_a_higher_one_and_surplus_copies_are_dropped()
    {
        using var host = new GameTestHost();
        var rock = host.Engine.Objects.CreateTemplate("Rock");
        var palm = host.Engine.Objects.CreateTemplate("Palm");
        // The rock takes node 0, the only one open to it. Four palms then find just nodes 1 and 2
        // free, so two are placed and two dropped.
        var scene = new GroupScene(host, Type(rock, 1), Type(palm, 4));
        var shared = scene.Node(types: new[] { 0, 1 });
        scene.Node(types: 1);
        scene.Node(types: 1);

        host.StepFrames(1);

        Assert.Equal(new[] { 0 }, scene.Hosting(rock));
        Assert.Equal(new[] { 1, 2 }, scene.Hosting(palm));
        Assert.Equal(1, shared.Transform.ChildCount);
        Assert.Empty(scene.Group.Nodes);
    }

    [Fact]
    public void A_copy_keeps_the_template_placement_under_its_node_and_a_rotating_node_turns_it_about_its_own_up_axis_only()
    {
        using var host = new GameTestHost();
        var tree = host.Engine.Objects.CreateTemplate("Tree");
        tree.Transform.LocalPosition = new Vector3(0f, 2f, 1f);
        var tilt = Rotations.AroundAxis(20f, Vector3.UnitX);
        tree.Transform.LocalRotation = tilt;
        var scene = new GroupScene(host, Type(tree, 8));
        // As many copies as nodes, so every node is filled. Node 0 does not rotate and serves as
        // the reference with a turn of 0.
        for (int i = 0; i < 8; i++)
            scene.Node(rotate: i > 0, types: 0);

        host.StepFrames(1);

        var angles = new HashSet<float>();
        for (int i = 0; i < 8; i++)
        {
            var copy = scene.Nodes[i].Transform.GetChild(0);
            Assert.False(copy.SceneObject.IsTemplate);
            Assert.Equal(new Vector3(0f, 2f, 1f), copy.LocalPosition);
            // Taking the tilt off the left leaves the turn that was applied before it. Twice the
            // arctangent of Y and W gives the angle: a quarter turn has 0.707 for both, hence 90
            // degrees. The same turn with both signs flipped gives -270, which adding 720 and
            // taking the remainder also brings to 90.
            var turn = Quaternion.Inverse(tilt) * copy.LocalRotation;
            var up = Vector3.Transform(Axes.Up, copy.LocalRotation);
            var tiltedUp = Vector3.Transform(Axes.Up, tilt);
            Assert.True(Vector3.Distance(tiltedUp, up) < 1e-4f, $"node {i}: the up axis moved");
            // What is left after the tilt is a pure turn about the up axis; its angle must be a whole degree.
            float yaw = (2f * MathF.Atan2(turn.Y, turn.W) * (180f / MathF.PI) + 720f) % 360f;
            // An angle just below 360 rounds up to 360, and the remainder turns that into 0, so a
            // full turn and no turn count as one value.
            float whole = MathF.Round(yaw) % 360f;
            Assert.True(MathF.Abs(yaw - MathF.Round(yaw)) < 1e-2f, $"node {i}: {yaw} is not a whole degree");
            if (i == 0)
                Assert.Equal(0f, whole);
            else
                angles.Add(whole);
        }
        Assert.True(angles.Count > 1, "Rotating nodes should not all draw the same angle.");
    }

    [Fact]
    public void Broken_spawn_data_is_reported_and_the_other_types_still_spawn()
    {
        using var host = new GameTestHost();
        var rock = host.Engine.Objects.CreateTemplate("Rock");
        // Type 0 is a missing entry, type 1 an entry without a template and type 2 is intact. The
        // broken ones keep their index, so the rock is still type 2 for its node.
        var scene = new GroupScene(host, null!, Type(null!, 2), Type(rock, 1));
        scene.Node(types: 0);
        scene.Node(types: 1);
        scene.Node(types: 2);
        // The stray accepts type 2 as well but names no group, so it is reported by its own
        // message instead of receiving the rock.
        host.Engine.Objects.Create("Stray").AddConfigured<SpawnNode>(static stray => stray._potentialTypes = new[] { 2 });

        host.StepFrames(1);

        Assert.Equal(new[] { 2 }, scene.Hosting(rock));
        Assert.True(host.Log.Contains("SpawnGroup on 'Group': spawn type 0 has no data and places nothing."));
        Assert.True(host.Log.Contains("SpawnGroup on 'Group': spawn type 1 has no template; its nodes stay empty."));
        Assert.True(host.Log.Contains("SpawnNode on 'Stray' belongs to no spawn group and never receives an object."));
    }
}
