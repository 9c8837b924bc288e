namespace HarbourIsles.Game.Core;

/// <summary>The dynamic type of one client event argument.</summary>
public enum ClientEventArgKind
{
    Integer,
    Float,
    SceneObject,
}
