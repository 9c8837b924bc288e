using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>The level's way out, once it is revealed: the trigger the captain walks into to go on to the next level.</summary>
internal sealed class LevelExits
{
    private readonly GameEngine _engine;

    public LevelExits(GameEngine engine)
    {
        _engine = engine;
    }

    public void Take()
    {
    }

    public void Clear()
    {
    }

    /// <summary>The trigger of a revealed exit, or null while none is.</summary>
    public TriggerVolume? Revealed() => _engine is null ? null : null;
}
