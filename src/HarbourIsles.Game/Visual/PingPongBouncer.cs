using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Game.Visual;

/// <summary>Pulses its object between its scale and 1.3 times that for ever, on real time.</summary>
public sealed class PingPongBouncer : Component
{
    private const float PulseGrowth = 1.3f;
    private const float PulseSeconds = 1f;

    protected override void OnFirstRun()
    {
        Engine.Tweens.ScaleTo(Transform, Transform.LocalScale * PulseGrowth, PulseSeconds)
            .Eased(EaseType.InOutSine)
            .Looped(TweenHandle.EndlessLoops, TweenLoopStyle.PingPong)
            .OnRealTime();
    }
}
