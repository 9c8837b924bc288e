/*
 * Checks the bounce tween frame by frame: it swells a transform to 1.3 times its starting scale
 * and then settles at scale one, whatever the scale was before. The frame counts rest on 24 frames
 * making 0.4 seconds, so the swell takes 24 frames and the settling the next 18.
 */
using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class TweenEffectsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Bounce_of_a_large_object_swells_to_1_3_times_then_settles_at_unit_scale_while_the_game_is_frozen()
    {
        var box = _host.Engine.Objects.Create("Box").Transform;
        box.LocalScale = new Vector3(2f);
        // With game time stopped, the tween can only advance on unscaled time.
        _host.Engine.Time.TimeScale = 0f;

        TweenEffects.Bounce(box);
        float peak = 0f;
        for (int frame = 0; frame < 42; frame++)
        {
            _host.StepFrames(1);
            peak = MathF.Max(peak, box.LocalScale.X);
            // Frames count from 0, so 23 is the 24th step, the peak: 2 · 1.3 = 2.6.
            if (frame == 23)
                AssertScale(2.6f, box);
        }

        Assert.Equal(2.6f, peak, 4);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.False(_host.Engine.Tweens.IsTweening(box));
    }

    [Fact]
    public void Bounce_swells_smoothly_and_reaches_its_peak_only_at_0_4_seconds()
    {
        var box = _host.Engine.Objects.Create("Box").Transform;

        TweenEffects.Bounce(box);
        _host.StepFrames(12);

        // Half way through an in-out-sine the scale is half way to its peak.
        AssertScale(1.15f, box);
        // This makes 33 frames, half way through the settling.
        _host.StepFrames(12 + 9);
        Assert.InRange(box.LocalScale.X, 1.0001f, 1.2999f);
        _host.StepFrames(9);
        Assert.Equal(Vector3.One, box.LocalScale);
    }

    private static void AssertScale(float expected, Transform transform)
    {
        Assert.Equal(expected, transform.LocalScale.X, 4);
        Assert.Equal(expected, transform.LocalScale.Y, 4);
        Assert.Equal(expected, transform.LocalScale.Z, 4);
    }
}
