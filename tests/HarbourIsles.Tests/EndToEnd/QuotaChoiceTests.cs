/*
 * Steps Level 2 headless while a log sink listens to what the scripted player announces and checks
 * each choice against the state of the markets at that moment. The test and the sink share a
 * survey of the level and a tally of the captain's cargo. The survey is taken after the first
 * step, the sink is attached after that, and the tally follows once the player's stack exists;
 * until then the sink ignores what it hears. Wrong choices are collected as text and asserted
 * after the run.
 */
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.ScriptedPlayer;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.EndToEnd;

/// <summary>
/// Level 2 from its data file, played by the scripted player until its islands are open: once the hub
/// market has met its quota, every errand it takes up serves a market still short of its own, and a
/// market past its quota gets only goods that no market short of its quota asks for.
/// </summary>
public sealed class QuotaChoiceTests : IDisposable
{
    /// <summary>Ten minutes of game time; the level's islands open in about four.</summary>
    private const int FrameLimit = 60 * 60 * 10;

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-quota-").FullName;

    public QuotaChoiceTests() => GameProcess.ResetProcessWideState();

    public void Dispose()
    {
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1234)]
    public void Markets_past_their_quota_are_passed_over_for_those_still_short(int seed)
    {
        var options = new CommandLineOptions { Headless = true, Autoplay = true, Level = 2, DataDirectory = _dataDirectory };
        using var session = GameSession.Start(options, _dataDirectory);
        var engine = session.Engine;
        engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        engine.Random.Reseed(seed);
        // One step comes before the survey so that Level2 is the active scene when its markets are
        // gathered.
        engine.Step(HeadlessRunner.FrameSeconds);
        Assert.Equal("Level2", engine.Scenes.ActiveSceneName);
        var level = new LevelSurvey();
        level.Take(engine, engine.ActiveScene);
        var choices = new ChoiceCheck(level);
        Log.AddSink(choices);
        try
        {
            // Ends as soon as the islands are open, or after 36,000 frames, in which case the
            // assertion after the loop fails.
            for (int frames = 0; !session.Autoplayer!.AllIslandsOpen && frames < FrameLimit; frames++)
            {
                // The tally is made only once, and before the step, so that it is in place for
                // whatever the player announces during that step.
                if (choices.Cargo is null && PlayerStack.player is { } captain)
                {
                    choices.Cargo = new CargoTally();
                    choices.Cargo.FindOn(captain);
                }
                engine.Step(HeadlessRunner.FrameSeconds);
            }
        }
        finally
        {
            // Exceptions are rethrown out of the engine's step, so the sink is taken off here even
            // then and does not go on listening in later tests.
            Log.RemoveSink(choices);
        }

        Assert.True(session.Autoplayer!.AllIslandsOpen, "The islands of Level 2 did not open.");
        Assert.Empty(choices.Faults);
        // The check had something to judge: deliveries to a market short of its quota while one past it stood open.
        Assert.True(choices.ChosenOverFinished >= 3, $"Only {choices.ChosenOverFinished} deliveries while a market past its quota was open.");
        Assert.True(session.Shutdown());
    }

    /// <summary>Judges every delivery and load the scripted player announces, at the moment it takes it up.</summary>
    private sealed class ChoiceCheck(LevelSurvey level) : ILogSink
    {
        /// <summary>
        /// Both prefixes must match the scripted player's log text. If the delivery wording
        /// changed, no delivery would be judged, the count below would stay at 0 and the test would
        /// fail on its minimum of 3.
        /// </summary>
        private const string Delivering = "Autoplay: delivering to ";
        private const string Loading = "Autoplay: loading ";

        public CargoTally? Cargo { get; set; }

        public List<string> Faults { get; } = new();

        /// <summary>
        /// Deliveries to a market short of its quota made while another open market was past its
        /// own, so a real choice existed.
        /// </summary>
        public int ChosenOverFinished { get; private set; }

        public void Write(in LogLine line)
        {
            string text = line.Text;
            // With no open market short of its quota, any errand is allowed, so there is nothing
            // to judge.
            if (Cargo is null || !level.AnyOpenMarketShortOfQuota())
                return;
            // A delivery line loses its prefix and its last character, so "Autoplay: delivering to
            // Dock." gives "Dock". A loading line is cut at the first " at ", which it has to
            // contain.
            if (text.StartsWith(Delivering, StringComparison.Ordinal))
                JudgeDelivery(text[Delivering.Length..^1]);
            else if (text.StartsWith(Loading, StringComparison.Ordinal))
                JudgeLoad(text[Loading.Length..text.IndexOf(" at ", StringComparison.Ordinal)]);
        }

        /// <summary>
        /// Finds the market by its name and notes on the same pass whether another open market is
        /// already past its quota.
        /// </summary>
        private void JudgeDelivery(string marketName)
        {
            bool anyFinishedOpen = false;
            ItemDemandComponent? chosen = null;
            for (int i = 0; i < level.Markets.Count; i++)
            {
                var market = level.Markets[i];
                if (market.Name == marketName)
                    chosen = market;
                else if (LevelSurvey.IsOnActiveObject(market) && !level.CountsTowardsQuota(market))
                    anyFinishedOpen = true;
            }
            if (chosen is null)
            {
                Faults.Add("delivery to an unknown market " + marketName);
                return;
            }
            // A market still short is always a right choice, but it counts as evidence only if a
            // finished one could have been picked instead.
            if (level.CountsTowardsQuota(chosen))
            {
                if (anyFinishedOpen)
                    ChosenOverFinished++;
                return;
            }
            // The chosen market is past its quota, which is a fault only if an open market still
            // short wanted something on board; each such market adds its own fault.
            for (int i = 0; i < level.Markets.Count; i++)
            {
                var market = level.Markets[i];
                if (LevelSurvey.IsOnActiveObject(market) && level.CountsTowardsQuota(market) && Cargo!.CarriesWanted(market))
                    Faults.Add($"delivered to {marketName}, past its quota, while {market.Name}, short of it, wanted what was carried");
            }
        }

        /// <summary>
        /// One open market short of its quota that still asks for the kind is enough to accept the
        /// load; the fault is recorded only after the whole list has been searched.
        /// </summary>
        private void JudgeLoad(string kindName)
        {
            for (int i = 0; i < level.Markets.Count; i++)
            {
                var market = level.Markets[i];
                if (!LevelSurvey.IsOnActiveObject(market) || !level.CountsTowardsQuota(market))
                    continue;
                var entries = market.demand;
                for (int k = 0; k < entries.Count; k++)
                {
                    // An entry with a count of 0 does not ask for anything, even though its kind
                    // is listed.
                    var (kind, count) = entries.GetAt(k);
                    if (count > 0 && kind.Name == kindName)
                        return;
                }
            }
            Faults.Add($"loaded {kindName}, which no market short of its quota asks for");
        }
    }
}
