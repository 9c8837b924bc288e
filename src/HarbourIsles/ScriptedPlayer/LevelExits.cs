using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The level's ways out: the targets of its level ends, hidden when the level starts and shown once
/// the last island's quota is met, and on each the trigger the captain walks into to leave (the one
/// with the exit trigger, else the first below the target).
/// </summary>
internal sealed class LevelExits
{
    private readonly GameEngine _engine;
    private readonly List<LevelEnd> _ends = new();
    private readonly List<bool> _seenHidden = new();

    public LevelExits(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Finds the level ends of the scene just loaded.</summary>
    public void Take()
    {
        Clear();
        _engine.Find.All(_ends, includeInactive: true);
        for (int i = 0; i < _ends.Count; i++)
            _seenHidden.Add(false);
    }

    /// <summary>How many level ends the scene has; a level without one has no way out.</summary>
    public int Count => _ends.Count;

    public void Clear()
    {
        _ends.Clear();
        _seenHidden.Clear();
    }

    /// <summary>The trigger of a revealed exit, or null while none is.</summary>
    public TriggerVolume? Revealed()
    {
        for (int i = 0; i < _ends.Count; i++)
        {
            var end = _ends[i];
            var target = end == null ? null : end.ObjTarget;
            if (target == null)
                continue;
            // The target stands in the scene until its level end first runs and hides it; only showing it again reveals it.
            if (!target.IsActiveInTree)
            {
                _seenHidden[i] = true;
                continue;
            }
            if (!_seenHidden[i])
                continue;
            var exit = target.Get<LevelExitTrigger>() ?? target.FindBelow<LevelExitTrigger>();
            var trigger = exit != null ? exit.SceneObject.Get<TriggerVolume>() : target.FindBelow<TriggerVolume>();
            if (trigger != null)
                return trigger;
        }
        return null;
    }
}
