using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// An effect that turns the levels of one upgrade field into changes of the game: it follows the
/// field's rises and, when it first runs, replays the levels the field already has.
/// </summary>
public abstract class UpgradeEffect : Component
{
    /// <summary>The field whose levels this effect applies.</summary>
    [Config] internal UpgradeField? _upgradeField;

    private UpgradeField? _observedField;

    /// <summary>Applies the rise from <paramref name="level"/> (the level before it).</summary>
    protected abstract void ApplyLevel(int level);

    /// <summary>True when a field is configured; otherwise writes an error line ending in <paramref name="consequence"/>.</summary>
    protected bool HasField(string consequence)
    {
        if (_upgradeField != null)
            return true;
        Log.Error($"{GetType().Name} on '{Name}' has no upgrade field; {consequence}");
        return false;
    }

    /// <summary>Follows the configured field from now on and applies the levels it already has.</summary>
    protected void FollowField()
    {
        var field = _upgradeField;
        if (field == null)
            return;
        _observedField = field;
        field.LevelIncreased += ApplyLevel;
        for (int level = 0; level < field.Level; level++)
            ApplyLevel(level);
    }

    protected override void OnDestroyed()
    {
        // A field that outlives its effect must not change anything on the effect's behalf.
        if (_observedField != null)
            _observedField.LevelIncreased -= ApplyLevel;
        _observedField = null;
    }
}
