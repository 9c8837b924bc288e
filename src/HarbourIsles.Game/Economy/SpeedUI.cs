using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A development control of the global game speed: a slider or similar control bound in the scene
/// writes <see cref="Speed"/>, which becomes the engine's time scale (a negative or undefined value
/// freezes the game, as the engine takes it).
/// </summary>
public sealed class SpeedUI : Component
{
    /// <summary>The time scale to run the game at.</summary>
    public float Speed
    {
        set => Time.TimeScale = value;
    }
}
