/*
 * Drives an AnimationController on a headless host, so frames advance only when a test steps them.
 * The tests set named flags, step the host, then read the arm's transform to see what the flag's
 * motion did. They cover flag storage and change events, motions that start and stop with their
 * flag, and a copied figure whose motion must follow the copy's own arm. The AssertNear helpers
 * absorb float error, while exact equality is kept for places where nothing may have moved.
 */
using System.Numerics;
using HarbourIsles.Engine.Animation;
using HarbourIsles.Engine.Hosting;

namespace HarbourIsles.Engine.Tests.Animation;

public sealed class AnimationControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private AnimationController MakeController() => _host.Engine.Objects.Create("figure").Add<AnimationController>();

    [Fact]
    public void Parameters_are_created_on_first_set_and_unknown_names_read_false()
    {
        var controller = MakeController();
        Assert.False(controller.GetFlag("Waving"));
        Assert.False(controller.HasFlag("Waving"));

        controller.SetFlag("Waving", true);
        Assert.True(controller.GetFlag("Waving"));
        Assert.False(controller.GetFlag("waving"));
        Assert.False(controller.GetFlag("Running"));

        // Setting false is not removal: the flag still exists and still counts, it only reads
        // false.
        controller.SetFlag("Waving", false);
        Assert.False(controller.GetFlag("Waving"));
        Assert.True(controller.HasFlag("Waving"));
        Assert.Equal(1, controller.FlagCount);
        Assert.Throws<ArgumentNullException>(() => controller.SetFlag(null!, true));
    }

    [Fact]
    public void Observers_hear_each_real_change_in_subscription_order()
    {
        var controller = MakeController();
        var heard = new List<string>();
        controller.FlagChanged += (name, value) => heard.Add($"first {name}={value}");
        controller.FlagChanged += (name, value) => heard.Add($"second {name}={value}");

        // The first set creates the flag, but it read false before and reads false now, so no
        // observer is called. The second "Waving" true below is silent for the same reason.
        controller.SetFlag("Sleeping", false);
        controller.SetFlag("Waving", true);
        controller.SetFlag("Waving", true);
        controller.SetFlag("Waving", false);

        Assert.Equal(new[]
        {
            "first Waving=True", "second Waving=True",
            "first Waving=False", "second Waving=False",
        }, heard);
    }

    [Theory]
    [InlineData(FlagMotionKind.Bob)]
    [InlineData(FlagMotionKind.Sway)]
    public void A_motion_moves_its_target_while_its_parameter_is_true_and_puts_it_back_after(FlagMotionKind kind)
    {
        var controller = MakeController();
        var arm = _host.Engine.Objects.CreateChild(controller.SceneObject, "arm").Transform;
        arm.LocalPosition = new Vector3(1f, 2f, 3f);
        arm.LocalAngles = new Vector3(0f, 30f, 0f);
        var restPosition = arm.LocalPosition;
        var restRotation = arm.LocalRotation;
        controller.Motions.Add(new FlagMotion { Flag = "Waving", Target = arm, Kind = kind, Amplitude = 20f, Period = 1f });

        // With the flag still false the motion must not write even a rounding error into the arm,
        // hence the exact comparison.
        _host.StepFrames(10);
        Assert.Equal(restPosition, arm.LocalPosition);
        Assert.Equal(restRotation, arm.LocalRotation);

        controller.SetFlag("Waving", true);
        // A quarter of the 1 s period puts the wave at its peak, so the offset equals the full
        // amplitude of 20: units upward for Bob, degrees for Sway.
        _host.StepSeconds(0.25f);
        Assert.True(controller.IsMotionPlaying(0));
        if (kind == FlagMotionKind.Bob)
        {
            AssertNear(restPosition + new Vector3(0f, 20f, 0f), arm.LocalPosition);
            AssertNear(restRotation, arm.LocalRotation);
        }
        else
        {
            AssertNear(restPosition, arm.LocalPosition);
            // The angle between two rotations is twice the arc cosine of their dot product.
            // Rounding can push the dot just past 1, where Acos gives NaN, so it is clamped first.
            float turned = 2f * MathF.Acos(Math.Clamp(Quaternion.Dot(restRotation, arm.LocalRotation), -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(20f, turned, 1);
        }

        controller.SetFlag("Waving", false);
        _host.StepFrames(1);
        Assert.False(controller.IsMotionPlaying(0));
        AssertNear(restPosition, arm.LocalPosition);
        AssertNear(restRotation, arm.LocalRotation);
    }

    [Fact]
    public void A_copied_figure_waves_its_own_arm_and_disabling_the_controller_rests_it()
    {
        var template = _host.Engine.Objects.CreateTemplate("figure");
        var templateArm = _host.Engine.Objects.CreateChild(template, "arm").Transform;
        var templateController = template.Add<AnimationController>();
        // The target is the template's own arm, so the copy works only if copying redirects this
        // reference to the copied arm. Half a second is again a quarter of the period.
        templateController.Motions.Add(new FlagMotion { Flag = "Waving", Target = templateArm, Amplitude = 0.5f, Period = 2f });

        var copy = _host.Engine.Objects.CopyTemplate(template);
        var controller = copy.Get<AnimationController>()!;
        var arm = copy.Transform.Find("arm")!;
        controller.SetFlag("Waving", true);
        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, arm.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, templateArm.LocalPosition);

        // No frame is stepped after this, so disabling must itself put the arm back.
        controller.Enabled = false;
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// dropped.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"expected {expected}, got {actual}");
}
