/*
 * Tests that a figure's waving flag follows the siphoning of its point's stack, which starts and
 * stops as a giver docks and leaves.
 */
using HarbourIsles.Engine.Animation;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Logistics.Demand;

public sealed class PersonWaveTests : IDisposable
{
    private readonly DemandScene _scene = new() { MaxAmounts = [6] };

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_figure_made_while_goods_come_in_waves_at_once_and_then_follows_the_siphon()
    {
        _scene.Open(seed: DemandScene.SeedGiving(6, 3, 2));
        var giver = _scene.Giver(1, _scene.A);
        _scene.Dock(giver, docked: true);
        Assert.True(_scene.Point.stack!.IsSiphoning);

        // Siphoning already runs when the figure is made, so it must read the current state
        // instead of waiting for a change. No frame passes before the flag is checked.
        var (animation, _) = _scene.Engine.Objects.Create("Figure").AddConfigured<AnimationController, PersonWave>((_, wave) => wave._demand = _scene.Point);
        Assert.True(animation.GetFlag(PersonWave.PARAM));

        _scene.Dock(giver, docked: false);
        Assert.False(animation.GetFlag("Waving"));
        _scene.Dock(giver, docked: true);
        Assert.True(animation.GetFlag("Waving"));
    }
}
