using System.Globalization;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Swaps a ship or building for a bigger look as its upgrade fields rise: look k is shown once any
/// of the fields has reached level k. The look only ever moves forward, and a level without a look
/// changes nothing. It reads the fields' levels when it is created and follows their rises after
/// that, so it works whether it or its fields are created first.
/// </summary>
public sealed class ShipLevel : Component
{
    /// <summary>The observed fields; the look follows the highest level among them.</summary>
    [Config] internal UpgradeField[] _upgradeFields = Array.Empty<UpgradeField>();

    /// <summary>One look per total level; the scene shows entry 0 and hides the others at the start.</summary>
    [Config] internal SceneObject[] _levelObjects = Array.Empty<SceneObject>();

    private int _totalLevel;

    // The fields this component listens to, so it can stop when it goes before them.
    private readonly List<UpgradeField> _observedFields = new();

    /// <summary>The index of the look shown. A write is logged; it moves the look only forward and only to a look that exists.</summary>
    public int TotalLevel
    {
        get => _totalLevel;
        set
        {
            int length = _levelObjects?.Length ?? 0;
            Log.Info("value:" + value.ToString(CultureInfo.InvariantCulture)
                + "  totalLevel:" + _totalLevel.ToString(CultureInfo.InvariantCulture)
                + " Length:" + length.ToString(CultureInfo.InvariantCulture));
            if (value <= _totalLevel || value >= length)
                return;
            SetLookActive(_totalLevel, false);
            _totalLevel = value;
            SetLookActive(value, true);
        }
    }

    /// <summary>A field rose from <paramref name="level"/>: show the look of the level it reached.</summary>
    public void LevelIncreased(int level) => TotalLevel = level + 1;

    protected override void OnCreated()
    {
        var fields = _upgradeFields;
        if (fields is null || fields.Length == 0)
        {
            Log.Error($"ShipLevel on '{Name}' observes no upgrade field; its look never changes.");
            return;
        }
        int highest = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            if (field == null)
                continue;
            field.LevelIncreased += LevelIncreased;
            _observedFields.Add(field);
            if (field.Level > highest)
                highest = field.Level;
        }
        TotalLevel = highest;
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < _observedFields.Count; i++)
        {
            var field = _observedFields[i];
            if (field != null)
                field.LevelIncreased -= LevelIncreased;
        }
        _observedFields.Clear();
    }

    private void SetLookActive(int index, bool active)
    {
        var look = _levelObjects[index];
        if (look != null)
            look.IsActivated = active;
    }
}
