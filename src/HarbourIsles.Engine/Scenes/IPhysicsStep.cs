namespace HarbourIsles.Engine.Scenes;

/// <summary>A component that wants a call once per fixed physics step (none while the time scale is 0).</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}
