namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// The shape of a tween's progress over its duration (see <see cref="Easing"/>). "In" starts slow,
/// "Out" ends slow, "InOut" does both; Back overshoots, Elastic springs, Bounce rebounds.
/// </summary>
public enum EaseType
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
