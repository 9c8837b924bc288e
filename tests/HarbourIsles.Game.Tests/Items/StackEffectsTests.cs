/*
 * Checks two components that react when items arrive in a stack: one lowers a hull as the stack
 * fills and adds a short dip, the other runs particle emitters for a while. Each is attached and
 * given one frame before Fill adds items.
 */
using System.Numerics;
using HarbourIsles.Engine.Particles;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Items;

public sealed class StackEffectsTests : IDisposable
{
    private readonly StackScene _scene = new();
    private readonly ItemType _fish;

    public StackEffectsTests()
    {
        _fish = _scene.Kind("fish");
    }

    public void Dispose() => _scene.Dispose();

    private StackYPosition Hull(ItemStack stack, Vector3 position, float height)
    {
        var hull = _scene.Engine.Objects.Create("hull");
        hull.Transform.LocalPosition = position;
        hull.Transform.LocalScale = new Vector3(1f, height, 1f);
        var follower = hull.Add<StackYPosition>();
        follower._stack = stack;
        _scene.Step(1);
        return follower;
    }

    /// <summary>
    /// Fill is count / capacity, held at 1 when overfull. An unlimited stack never sinks the hull,
    /// and capacity 0 counts as full. Half full gives y = 2 - 0.2 * 0.5 = 1.9.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0.5f)]
    [InlineData(2, 2, 1f)]
    [InlineData(2, 3, 1f)]
    [InlineData(-1, 5, 0f)]
    [InlineData(0, 1, 1f)]
    public void The_hull_sinks_with_the_fill_and_settles_there_after_its_dip(int capacity, int count, float fill)
    {
        var stack = _scene.Stack("hold", Vector3.Zero, InteractionPriority.Carry, capacity);
        var hull = Hull(stack, new Vector3(0f, 2f, 0f), height: 4f);
        Assert.Equal(new Vector3(0f, 1.8f, 0f), hull.maxPos);

        _scene.Fill(stack, _fish, count);
        var settled = new Vector3(0f, 2f - (0.2f * fill), 0f);
        // Already true before a frame is stepped; the dip only starts from here.
        Assert.Equal(settled, hull.Transform.LocalPosition);

        float lowest = float.MaxValue;
        for (int i = 0; i < 110; i++)
        {
            _scene.Step(1);
            lowest = MathF.Min(lowest, hull.Transform.LocalPosition.Y);
        }
        // The dip goes 0.1 to 0.4 below the settled height, even at fill 0. The small extra allows
        // for float rounding.
        Assert.InRange(lowest, settled.Y - 0.4f - 1e-4f, settled.Y - 0.1f);
        Assert.Equal(settled, hull.Transform.LocalPosition);
    }

    [Fact]
    public void Emitters_run_from_the_first_arrival_until_one_second_after_the_latest()
    {
        var stack = _scene.Stack("dock", Vector3.Zero, InteractionPriority.Give);
        var effects = stack.SceneObject;
        var sparkle = _scene.Engine.Objects.CreateChild(effects, "sparkle");
        // Kept from playing by itself, so that only an arrival can start it.
        var emitter = sparkle.AddConfigured<ParticleEmitter>(static emitter => emitter.PlaysWhenActivated = false);
        var player = effects.Add<ItemStackParticlePlayer>();
        player._particles.Add(emitter);
        _scene.Step(1);
        Assert.False(emitter.IsPlaying);

        for (int i = 0; i < 3; i++)
        {
            _scene.Fill(stack, _fish, 1);
            Assert.True(emitter.IsPlaying);
            _scene.Step(20);
        }
        // Makes 48 frames (0.96 s) since the third arrival but 88 since the first, so each arrival
        // must restart the second. Three more frames pass it.
        _scene.Step(28);
        Assert.True(emitter.IsPlaying);
        _scene.Step(3);

        Assert.False(emitter.IsPlaying);
    }
}
