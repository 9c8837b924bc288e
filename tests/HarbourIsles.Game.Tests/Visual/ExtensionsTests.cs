/*
 * Checks the arc flight of scene objects and the shuffling of lists, both of which depend on the
 * engine's random generator. Flyers are children of a moved and turned stack, so local and world
 * positions differ. The tests predict random results by running a second RandomGenerator from the
 * same seed, then compare the next Fraction of both to see that the same draws were used up. A
 * flight lasts half a second of game time, which is 30 stepped frames.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class ExtensionsTests : IDisposable
{
    /// <summary>
    /// Start and destination are local to the stack, not world positions.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 0.5f, -2f);
    private static readonly Vector3 Destination = new(0f, 2f, 1f);

    private readonly GameTestHost _host = new();
    private readonly SceneObject _stack;
    private readonly Action<SceneObject> _countArrival;
    private readonly List<SceneObject> _arrivals = new();

    public ExtensionsTests()
    {
        _stack = _host.Engine.Objects.Create("Stack");
        _stack.Transform.Position = new Vector3(10f, 0f, 4f);
        _stack.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 90f, 0f));
        _countArrival = _arrivals.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// This is the engine's shared generator, the one that Fly seeds again, so a flight also
    /// changes what later draws return.
    /// </summary>
    private RandomGenerator Random => _host.Engine.Random;

    [Fact]
    public void Fly_follows_the_arc_through_the_two_heights_drawn_from_the_objects_own_seed()
    {
        var coin = MakeFlyer("Coin");
        var reference = MakeFlyer("Reference");
        var draws = new RandomGenerator(coin.InstanceId);
        // The order of the draws matters: the first height belongs to the second control point and
        // the second height to the first.
        float h1 = draws.Between(3f, 6f);
        float h2 = draws.Between(3f, 6f);

        coin.Fly(Destination, null);
        // The reference flies the expected curve through the tween engine itself, in the same
        // frames as the coin, so the positions can be compared exactly.
        _host.Engine.Tweens.MoveLocalAlongPath(reference.Transform, new Vector3(-3f, h2, 0f), new Vector3(3f, h1, 0f), Destination, 0.5f)
            .Eased(EaseType.Linear);

        // Exactly two draws follow the re-seeding, so the next value continues that same sequence.
        Assert.Equal(draws.Fraction, Random.Fraction);
        for (int frame = 0; frame < 30; frame++)
        {
            _host.StepFrames(1);
            Assert.Equal(reference.Transform.LocalPosition, coin.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Two_flights_of_one_object_draw_the_same_arc_and_leave_the_generator_in_the_same_state()
    {
        var coin = MakeFlyer("Coin");

        var first = SampleFlight(coin);
        float drawAfterFirst = Random.Fraction;
        // Moves the generator to an unrelated state between the flights. Equal samples are then
        // possible only because Fly seeds it from the object's id.
        Random.Reseed(12345);
        Random.Between(0, 100);
        var second = SampleFlight(coin);
        float drawAfterSecond = Random.Fraction;

        Assert.Equal(first, second);
        Assert.Equal(drawAfterFirst, drawAfterSecond);
        float highest = 0f;
        foreach (var sample in first)
            highest = MathF.Max(highest, sample.Y);
        Assert.True(highest > Destination.Y + 1f, "the flight arcs up above its start and end");
    }

    [Fact]
    public void Fly_lands_exactly_at_its_destination_after_half_a_second_of_game_time_and_calls_back_once()
    {
        var item = MakeFlyer("Item");
        _host.Engine.Time.TimeScale = 0f;

        item.Fly(Destination, _countArrival);
        _host.StepFrames(60);

        Assert.Equal(Start, item.Transform.LocalPosition);
        Assert.Empty(_arrivals);

        _host.Engine.Time.TimeScale = 1f;
        // Frozen frames do not count towards the flight: after 29 running frames the item is still
        // on its way, and the 30th completes the half second.
        _host.StepFrames(29);
        Assert.NotEqual(Destination, item.Transform.LocalPosition);
        Assert.Empty(_arrivals);

        _host.StepFrames(1);
        Assert.Equal(Destination, item.Transform.LocalPosition);
        Assert.Equal(new[] { item }, _arrivals);

        // Another full flight time passes, so a repeated callback would show up as a second
        // arrival.
        _host.StepFrames(30);
        Assert.Single(_arrivals);
        Assert.Equal(_stack.Transform.LocalToWorld(Destination), item.Transform.Position);
    }

    [Fact]
    public void A_flight_of_an_object_destroyed_on_the_way_never_arrives()
    {
        var item = MakeFlyer("Item");

        item.Fly(Destination, _countArrival);
        _host.StepFrames(10);
        _host.Engine.Objects.Destroy(item);
        // The remaining 20 frames of the flight and 10 more go by, so the arrival would have
        // happened by now.
        _host.StepFrames(30);

        Assert.Empty(_arrivals);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void Shuffle_draws_once_per_position_but_the_last(int length, int draws)
    {
        var list = new List<int>();
        for (int i = 0; i < length; i++)
            list.Add(i);
        Random.Reseed(7);
        var expected = new RandomGenerator(7);
        // Replays the expected draws, position k choosing from k up to the length. For five
        // elements k runs from 0 to 3, and the last position has nothing left to choose.
        for (int k = 0; k < draws; k++)
            expected.Between(k, length);

        list.Shuffle(Random);

        Assert.Equal(expected.Fraction, Random.Fraction);
        // After sorting, the list must read 0, 1, 2 and so on, which shows that no element was
        // lost or doubled.
        list.Sort();
        for (int i = 0; i < length; i++)
            Assert.Equal(i, list[i]);
    }

    [Fact]
    public void Shuffle_gives_every_order_of_three_elements_equally_often()
    {
        Random.Reseed(2024);
        var counts = new Dictionary<string, int>();
        var list = new char[3];
        const int Shuffles = 6000;
        for (int i = 0; i < Shuffles; i++)
        {
            // Each round starts again from a, b, c, so that every count refers to the same
            // starting order.
            list[0] = 'a';
            list[1] = 'b';
            list[2] = 'c';
            Extensions.Shuffle(list, Random);
            string order = new(list);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // Leaving positions out of the draw, or drawing from the whole list, skews these shares far beyond the margin.
        Assert.Equal(6, counts.Count);
        // Six orders share 6000 shuffles, so 1000 each is expected, with a margin of 120 either
        // way. The fixed seed makes the counts repeat on each run.
        foreach (var count in counts.Values)
            Assert.InRange(count, 880, 1120);
    }

    [Fact]
    public void The_same_seed_gives_the_same_order()
    {
        var first = new List<string> { "a", "b", "c", "d", "e", "f", "g" };
        var second = new List<string>(first);

        Random.Reseed(99);
        first.Shuffle(Random);
        Random.Reseed(99);
        second.Shuffle(Random);

        Assert.Equal(first, second);
    }

    private SceneObject MakeFlyer(string name)
    {
        var flyer = _host.Engine.Objects.CreateChild(_stack, name);
        flyer.Transform.LocalPosition = Start;
        return flyer;
    }

    /// <summary>
    /// Puts the flyer back at Start, since an earlier flight leaves it at Destination, and records
    /// the local position after each of the 30 frames of one whole flight.
    /// </summary>
    private List<Vector3> SampleFlight(SceneObject flyer)
    {
        flyer.Transform.LocalPosition = Start;
        flyer.Fly(Destination, null);
        var samples = new List<Vector3>();
        for (int frame = 0; frame < 30; frame++)
        {
            _host.StepFrames(1);
            samples.Add(flyer.Transform.LocalPosition);
        }
        return samples;
    }
}
