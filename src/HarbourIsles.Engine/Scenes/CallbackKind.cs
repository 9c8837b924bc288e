namespace HarbourIsles.Engine.Scenes;

/// <summary>The per-frame callback lists a component can be registered in.</summary>
internal enum CallbackKind
{
    Frame,
    PhysicsStep,
    LateFrame,
    ImmediateGui,
}
