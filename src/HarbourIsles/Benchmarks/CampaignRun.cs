using System.Diagnostics;
using System.Globalization;
using HarbourIsles.ScriptedPlayer;
using HarbourIsles.Session;

namespace HarbourIsles.Benchmarks;

/// <summary>
/// Plays levels one after another with a session's scripted player, in fixed headless frames, until
/// the player has taken the exits it was given (<see cref="Autoplayer.LevelLimit"/>), a level has
/// nothing to play, or a level goes on for longer than it may; then tells why it stopped and what
/// each level took (<see cref="WriteTable"/>). The campaign bench and the campaign test both run it.
/// </summary>
internal sealed class CampaignRun
{
    /// <summary>Game time a level may take before the run gives up on it: far more than any level needs.</summary>
    public const float DefaultLevelSeconds = 45 * 60f;

    private readonly Autoplayer _player;
    private readonly int _levelFrameLimit;
    private readonly List<double> _wallMilliseconds = new();

    public CampaignRun(Autoplayer player, float levelSeconds = DefaultLevelSeconds)
    {
        ArgumentNullException.ThrowIfNull(player);
        _player = player;
        // Frames, not game time, bound a level: time stands still until the level runs.
        _levelFrameLimit = (int)MathF.Ceiling(levelSeconds / HeadlessRunner.FrameSeconds);
    }

    public enum Outcome
    {
        /// <summary>Every exit asked for was taken and the scene after the last one loaded.</summary>
        Finished,

        /// <summary>A level had nothing the scripted player can play (no data file yet, say).</summary>
        NothingToPlay,

        /// <summary>A level without a level end had every island open: it has no way on.</summary>
        NoExit,

        /// <summary>A level did not reach its exit within the frames it may take.</summary>
        TooLong,

        /// <summary>The game asked to quit for a reason of its own.</summary>
        Quit,
    }

    public IReadOnlyList<LevelReport> Reports => _player.Reports;

    /// <summary>Frames stepped by the whole run.</summary>
    public int Frames { get; private set; }

    /// <summary>Real milliseconds the run spent in the level of report <paramref name="index"/>.</summary>
    public double WallMilliseconds(int index) => index < _wallMilliseconds.Count ? _wallMilliseconds[index] : 0d;

    /// <summary>Steps frames until the run is over, and tells why it ended.</summary>
    public Outcome Play()
    {
        var engine = _player.Engine;
        var clock = Stopwatch.StartNew();
        double levelStart = 0d;
        int reportCount = _player.Reports.Count;
        while (true)
        {
            if (_player.IsFinished)
                break;
            var current = _player.Current;
            if (current is not null && (current.NothingToPlay is not null || IsOverWithoutExit(current)))
                break;
            if (engine.QuitRequested || (current is not null && current.Frames >= _levelFrameLimit))
                break;
            HeadlessRunner.StepFrame(engine);
            Frames++;
            if (_player.Reports.Count != reportCount)
            {
                double now = clock.Elapsed.TotalMilliseconds;
                // The frame that loaded the new scene still belonged to the level left.
                while (_wallMilliseconds.Count < reportCount)
                    _wallMilliseconds.Add(now - levelStart);
                levelStart = now;
                reportCount = _player.Reports.Count;
            }
        }
        while (_wallMilliseconds.Count < _player.Reports.Count)
            _wallMilliseconds.Add(clock.Elapsed.TotalMilliseconds - levelStart);

        if (_player.ReachedLevelLimit)
            return Outcome.Finished;
        var last = _player.Current;
        if (last is not null && last.NothingToPlay is not null)
            return Outcome.NothingToPlay;
        if (last is not null && IsOverWithoutExit(last))
            return Outcome.NoExit;
        return engine.QuitRequested ? Outcome.Quit : Outcome.TooLong;
    }

    /// <summary>One line per level visited: what it took, how it ended; then a line of totals.</summary>
    public void WriteTable(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("level     game s    frames   wall ms   gold  upgrades  rewards  islands  open s  exit s  exit");
        float seconds = 0f;
        int frames = 0;
        double wall = 0d;
        int gold = 0;
        int upgrades = 0;
        int rewards = 0;
        for (int i = 0; i < Reports.Count; i++)
        {
            var report = Reports[i];
            seconds += report.GameSeconds;
            frames += report.Frames;
            wall += WallMilliseconds(i);
            gold += report.GoldEarned;
            upgrades += report.UpgradesPaid;
            rewards += report.RewardsTaken;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.SceneName,-8} {report.GameSeconds,7:0.0} {report.Frames,9} {WallMilliseconds(i),9:0} {report.GoldEarned,6} {report.UpgradesPaid,9} {report.RewardsTaken,8} {report.IslandsOpened,4}/{report.LockedIslands,-3} {Seconds(report.IslandsOpenSeconds),7} {Seconds(report.ExitRevealedSeconds),7}  {Ending(report)}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"total",-8} {seconds,7:0.0} {frames,9} {wall,9:0} {gold,6} {upgrades,9} {rewards,8}"));
    }

    /// <summary>A level without a way out has nothing left to do once its islands are open.</summary>
    private static bool IsOverWithoutExit(LevelReport report) =>
        !report.HasExit && report.NothingToPlay is null && report.IslandsOpenSeconds is not null;

    private static string Seconds(float? seconds) =>
        seconds is float value ? value.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>How a level ended, in words for the table.</summary>
    private string Ending(LevelReport report)
    {
        if (report.ExitTaken)
            return "taken";
        if (ReferenceEquals(report, _player.Current) && _player.ReachedLevelLimit)
            return "arrived: the run ends here";
        if (report.NothingToPlay is { } reason)
            return "nothing to play: " + reason;
        if (!report.HasExit)
            return "none: the level has no level end";
        if (report.ExitRevealed)
            return "revealed, not taken";
        return report.Frames >= _levelFrameLimit ? "not revealed in time" : "not revealed";
    }
}
