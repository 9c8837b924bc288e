using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Keeps the <see cref="LevelReport"/> of the level being played up to date: frames and game time,
/// the gold earned (every rise the gold manager reports), the field levels raised while the captain
/// paid, and the islands opened. One report per scene visit; the reports of a run stay in order.
/// </summary>
internal sealed class LevelTally
{
    private const string ChestKey = "chest";

    private readonly GameEngine _engine;
    private readonly List<LevelReport> _reports = new();
    private readonly Action<int, int> _onGoldChanged;
    private GameManager? _manager;
    private float _startTime;
    private int[] _fieldLevels = Array.Empty<int>();
    private bool[] _fieldSpending = Array.Empty<bool>();

    public LevelTally(GameEngine engine)
    {
        _engine = engine;
        _onGoldChanged = OnGoldChanged;
    }

    public IReadOnlyList<LevelReport> Reports => _reports;

    /// <summary>The report of the scene being played; null before the first level.</summary>
    public LevelReport? Current { get; private set; }

    /// <summary>Opens the report of a newly loaded scene, with the saved progress it found.</summary>
    public LevelReport Begin(Scene scene, LevelSurvey level)
    {
        LetGo();
        var store = _engine.Preferences;
        var arrival = new StoreOnArrival(
            store.HasKey(ChestKey),
            store.HasKey(GameManager.PREFS_GOLD_KEY),
            store.GetInt(GameManager.PREFS_GOLD_KEY),
            store.HasKey(GameManager.PREFS_SEED),
            store.GetInt(GameManager.PREFS_SEED));
        var report = new LevelReport(scene.Name, scene.BuildIndex, arrival)
        {
            NothingToPlay = level.NothingToPlay,
            LockedIslands = level.LockedIslandCount(),
        };
        _reports.Add(report);
        Current = report;
        _startTime = _engine.Time.Time;
        var fields = level.Fields;
        _fieldLevels = new int[fields.Count];
        _fieldSpending = new bool[fields.Count];
        for (int i = 0; i < fields.Count; i++)
            _fieldLevels[i] = fields[i] != null ? fields[i].Level : 0;
        return report;
    }

    /// <summary>Counts one frame of the scene.</summary>
    public void CountFrame()
    {
        if (Current is not { } report)
            return;
        report.Frames++;
        report.GameSeconds = _engine.Time.Time - _startTime;
    }

    /// <summary>Follows the gold manager of the level once it is there.</summary>
    public void Watch(GameManager manager)
    {
        if (ReferenceEquals(_manager, manager))
            return;
        LetGo();
        _manager = manager;
        manager.GoldChanged += _onGoldChanged;
    }

    /// <summary>Notes the field levels that rose while the captain paid, and the islands opened.</summary>
    public void Observe(LevelSurvey level)
    {
        if (Current is not { } report)
            return;
        var fields = level.Fields;
        for (int i = 0; i < fields.Count && i < _fieldLevels.Length; i++)
        {
            var field = fields[i];
            if (field == null)
                continue;
            // A level reached while the field was being paid (this frame or the last) is one the captain bought.
            if (field.Level > _fieldLevels[i] && (field.Spending || _fieldSpending[i]))
                report.UpgradesPaid += field.Level - _fieldLevels[i];
            _fieldLevels[i] = field.Level;
            _fieldSpending[i] = field.Spending;
        }
        report.IslandsOpened = level.OpenedIslandCount();
    }

    public void CountReward()
    {
        if (Current is { } report)
            report.RewardsTaken++;
    }

    /// <summary>Stops following the gold manager, so a scene that is gone is not held on to.</summary>
    public void LetGo()
    {
        if (_manager is not null)
            _manager.GoldChanged -= _onGoldChanged;
        _manager = null;
    }

    private void OnGoldChanged(int now, int before)
    {
        if (now > before && Current is { } report)
            report.GoldEarned += now - before;
    }
}
