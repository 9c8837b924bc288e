/*
 * Tells a touch's stages apart; an unset value reads as Began, zero.
 */
namespace HarbourIsles.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
