/*
 * Checks when a spawner adds items to the stack on its own object. Spawner builds the pair, and
 * ArrivalTimes steps the engine frame by frame and notes when the count rises. Expected times are
 * multiples of the 0.02 s frame, with the first item due on the first frame and the next ones 1 /
 * spawnRate seconds apart.
 */
using System.Numerics;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Items;

public sealed class ItemSpawnerTests : IDisposable
{
    private readonly StackScene _scene = new();
    private readonly ItemType _fish;

    public ItemSpawnerTests()
    {
        _fish = _scene.Kind("fish");
    }

    public void Dispose() => _scene.Dispose();

    private (ItemSpawner Spawner, ItemStack Stack) Spawner(float rate, int capacity)
    {
        var stack = _scene.Stack("fishery", Vector3.Zero, InteractionPriority.Give, capacity);
        var spawner = stack.SceneObject.Add<ItemSpawner>();
        spawner.spawnRate = rate;
        spawner.item = _fish;
        return (spawner, stack);
    }

    /// <summary>Game times (rounded to the frame) at which the stack's count rose, over <paramref name="seconds"/>.</summary>
    private List<float> ArrivalTimes(ItemStack stack, float seconds, Action<float>? atTime = null)
    {
        var times = new List<float>();
        float start = _scene.Engine.Time.Time;
        int seen = stack.CurrentCapacity;
        int frames = (int)MathF.Round(seconds / StackScene.Frame);
        for (int i = 0; i < frames; i++)
        {
            _scene.Step(1);
            // Snapped to whole frames so that rounding error in the running clock cannot spoil the
            // exact comparisons.
            float elapsed = MathF.Round((_scene.Engine.Time.Time - start) / StackScene.Frame) * StackScene.Frame;
            // Runs after the frame has been stepped, so a change made here first counts in the
            // following frame.
            atTime?.Invoke(elapsed);
            // A loop, so that several arrivals in one frame are each listed.
            for (; seen < stack.CurrentCapacity; seen++)
                times.Add(MathF.Round(elapsed, 2));
        }
        return times;
    }

    [Fact]
    public void Items_come_every_interval_until_the_stack_is_full_each_placed_in_its_slot_at_once()
    {
        var (_, stack) = Spawner(rate: 2f, capacity: 4);

        // Three seconds would fit six items at 0.5 s apart. The list ends at 1.52 because the
        // fourth item fills the stack.
        var times = ArrivalTimes(stack, 3f);

        Assert.Equal(new[] { 0.02f, 0.52f, 1.02f, 1.52f }, times);
        for (int i = 0; i < 4; i++)
        {
            var item = stack.Transform.GetChild(i);
            Assert.Equal(new Vector3(0f, 1.5f * i, 0f), item.LocalPosition);
            Assert.Equal(Quaternion.Identity, item.LocalRotation);
            Assert.False(_scene.Engine.Tweens.IsTweening(item));
        }
    }

    [Fact]
    public void A_raised_rate_counts_from_the_next_interval_on()
    {
        var (spawner, stack) = Spawner(rate: 1f, capacity: -1);

        // The rate changes at 0.3 s, but the wait already running still ends at 1.02. Only then
        // does the gap shrink to 0.5 s.
        var times = ArrivalTimes(stack, 2.1f, elapsed =>
        {
            if (MathF.Abs(elapsed - 0.3f) < 0.001f)
                spawner.spawnRate = 2f;
        });

        Assert.Equal(new[] { 0.02f, 1.02f, 1.52f, 2.02f }, times);
    }

    [Fact]
    public void A_spawner_whose_rate_drops_to_zero_waits_and_goes_on_once_the_rate_is_raised()
    {
        var (spawner, stack) = Spawner(rate: 0f, capacity: -1);
        _scene.Step(100);
        // The first item comes even at rate zero; the wait after it is what does not end.
        Assert.Equal(1, stack.CurrentCapacity);

        spawner.spawnRate = 2f;
        // The new rate is picked up in this frame, and the times below are measured from its end.
        _scene.Step(1);
        var times = ArrivalTimes(stack, 1.1f);

        Assert.Equal(new[] { 0.5f, 1.0f }, times);
    }

    [Fact]
    public void Spawning_resumes_within_one_interval_after_an_item_is_taken_from_a_full_stack()
    {
        var (_, stack) = Spawner(rate: 2f, capacity: 2);
        _scene.Step(60);
        var taker = _scene.Stack("player", new Vector3(20f, 0f, 0f), InteractionPriority.Carry, capacity: 1);

        _scene.Touch(taker, stack);
        _scene.Step(StackScene.PassFrames);
        Assert.Equal(1, taker.CurrentCapacity);
        Assert.Equal(1, stack.CurrentCapacity);
        // 25 frames are 0.5 s, one full interval at rate 2. The taker is full with one item and
        // cannot disturb the count.
        _scene.Step(25);

        Assert.Equal(2, stack.CurrentCapacity);
    }
}
