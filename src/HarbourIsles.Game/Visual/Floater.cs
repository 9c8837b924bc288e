using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Game.Visual;

/// <summary>Bobs its object one unit up and down for ever, on game time, from wherever it is when enabled.</summary>
public sealed class Floater : Component
{
    private const float FloatHeight = 1f;
    private const float FloatSeconds = 3f;

    private TweenHandle _float;

    protected override void OnEnabled()
    {
        // The newest loop drives the position anyway; ending the older one keeps re-enabled objects from piling up endless tweens.
        _float.Cancel();
        _float = Engine.Tweens.MoveLocalTo(Transform, Transform.LocalPosition + new Vector3(0f, FloatHeight, 0f), FloatSeconds)
            .Eased(EaseType.InOutSine)
            .Looped(TweenHandle.EndlessLoops, TweenLoopStyle.PingPong);
    }
}
