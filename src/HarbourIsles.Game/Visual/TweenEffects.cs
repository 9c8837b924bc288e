using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Game.Visual;

/// <summary>The standard feedback tweens shared by upgrades, chests, the tutorial arrow and bouncers.</summary>
public static class TweenEffects
{
    private const float BounceGrowth = 1.3f;
    private const float GrowSeconds = 0.4f;
    private const float SettleSeconds = 0.3f;

    /// <summary>
    /// Swells the object to 1.3 times its scale and settles it at unit scale, 0.7 s in all, on real
    /// time so it plays while the game is frozen. It always ends at (1, 1, 1), whatever scale it had.
    /// </summary>
    public static void Bounce(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tweens = transform.SceneObject.Engine.Tweens;
        var swollen = transform.LocalScale * BounceGrowth;
        tweens.ScaleTo(transform, swollen, GrowSeconds).Eased(EaseType.InOutSine).OnRealTime();
        tweens.ScaleTo(transform, Vector3.One, SettleSeconds).Delayed(GrowSeconds).Eased(EaseType.InOutSine).OnRealTime();
    }
}
