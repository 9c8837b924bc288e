namespace HarbourIsles.Engine.Tweens;

/// <summary>How a looping tween begins its next play.</summary>
public enum TweenLoopStyle
{
    /// <summary>Every play runs from the start value to the end value again.</summary>
    Restart,

    /// <summary>Plays alternate direction: there, back, there, ... (one play each way).</summary>
    PingPong,
}
