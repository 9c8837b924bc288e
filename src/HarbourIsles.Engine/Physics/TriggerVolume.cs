using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A volume that reports contacts with other volumes to the components of its object: contact
/// begin when two volumes start to overlap, contact end when they stop or either one goes away.
/// </summary>
public abstract class TriggerVolume : Component
{
}
