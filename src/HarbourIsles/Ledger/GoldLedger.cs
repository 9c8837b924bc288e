using System.Globalization;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Ledger;

/// <summary>
/// Books every change of the player's gold by its source, level by level, for <c>--ledger</c>: a run
/// ends by printing each level's account and fails when one does not balance (earned less spent
/// differs from the final less the starting gold, or a change named no source).
/// </summary>
internal sealed class GoldLedger : IDisposable
{
    private readonly GameEngine _engine;
    private readonly List<LevelAccount> _levels = new();
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Action<GoldSource, long> _onBooked;
    private GameManager? _manager;
    private LevelAccount? _current;

    public GoldLedger(GameEngine engine)
    {
        _engine = engine;
        _onSceneLoaded = OnSceneLoaded;
        _onBooked = OnBooked;
        engine.Scenes.SceneLoaded += _onSceneLoaded;
    }

    public IReadOnlyList<LevelAccount> Levels => _levels;

    /// <summary>Every level's account balances.</summary>
    public bool IsBalanced
    {
        get
        {
            foreach (var level in _levels)
            {
                if (!level.IsBalanced)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Each level's account, then the totals, one line each.</summary>
    public void WriteReport(TextWriter output)
    {
        if (_manager is not null && EngineObject.Exists(_manager))
            _current?.Read(_manager.Gold);
        long earned = 0;
        long spent = 0;
        int unbalanced = 0;
        foreach (var level in _levels)
        {
            output.WriteLine(level.Describe());
            earned += level.Earned;
            spent += level.Spent;
            if (!level.IsBalanced)
                unbalanced++;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Gold ledger, {_levels.Count} level{(_levels.Count == 1 ? "" : "s")}: earned {earned}, spent {spent}; {(unbalanced == 0 ? "every level balanced" : $"{unbalanced} NOT balanced")}."));
    }

    public void Dispose()
    {
        _engine.Scenes.SceneLoaded -= _onSceneLoaded;
        Detach();
    }

    private void OnSceneLoaded(Scene scene)
    {
        var manager = GameManager.Instance;
        if (manager is null || ReferenceEquals(manager, _manager) || !ReferenceEquals(manager.SceneObject.Scene, scene))
            return;
        Detach();
        _manager = manager;
        // The level loaded its purse while it was built, before this scene's load was announced.
        _current = new LevelAccount(scene.Name, manager.Gold);
        _levels.Add(_current);
        manager.GoldBooked += _onBooked;
    }

    private void OnBooked(GoldSource source, long change) => _current?.Book(source, change, _manager!.Gold);

    private void Detach()
    {
        if (_manager is not null)
            _manager.GoldBooked -= _onBooked;
        _manager = null;
        _current = null;
    }
}
