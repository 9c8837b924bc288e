/*
 * Opens each numbered level file and checks that its feedback parts exist and refer to one
 * another, then opens the islands to see them work. The first half reads references only: pop-up
 * pool, fanfare clip, field cards and pirate reactions. The second half dispatches the
 * NextBuilding events and reads what the celebration recorded, displayed and played.
 */
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Content;

/// <summary>Every level file carries the feedback: payout pop-ups, the island-open celebration, the level on every field card, a reaction on every pirate.</summary>
public sealed class LevelFeedbackTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    public static TheoryData<string> LevelFiles => LevelLayoutTests.LevelFiles;

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_level_has_its_feedback_wired_and_celebrates_every_island_that_opens(string level)
    {
        GameContent.Register(Engine);
        // IndexOf needs the scenes registered above; scene 0 then reads this index and loads the
        // level.
        _host.Preferences.SetInt(App.PREFS_SCENE_KEY, Engine.Scenes.IndexOf(level));
        Engine.LoadSceneNow(0);
        _host.StepFrames(2);
        Assert.Equal(level, Engine.Scenes.ActiveSceneName);

        var pool = Assert.Single(All<FloatingTextPool>());
        Assert.True(pool.Texts.Count >= 8, $"{level}: {pool.Texts.Count} pop-ups.");
        Assert.Same(pool, Assert.Single(All<PayoutPopups>())._pool);
        var sounds = SFXManager.Instance!;
        Assert.Contains(sounds._audioClips, clip => clip.Name == IslandOpenCelebration.FANFARE_SOUND && clip.SfxClip is not null);

        // Searched from the field's side, so a field without a card is caught, and so is a card
        // that has no text to write to.
        foreach (var field in All<UpgradeField>())
            Assert.True(All<UpgradeFieldLevelText>().Exists(card => card._field == field && card._text != null), $"{level}: {field.Name} shows no level.");
        foreach (var pirate in All<DummyPirate>())
        {
            var reaction = pirate.Get<PirateReaction>();
            Assert.True(reaction != null && reaction._look != null && reaction._splash != null, $"{level}: {pirate.Name} has no reaction.");
        }

        var celebration = Assert.Single(All<IslandOpenCelebration>());
        Assert.NotNull(celebration._banner);
        Assert.NotNull(celebration._burst);
        int islands = All<NeedyIsLand>().Count;
        var bus = GlobalObject<EventManager>.Instance;
        for (int id = 2; id <= islands; id++)
            bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(id));
        // Range takes a start and a count: with 3 islands it is Range(2, 2), giving 2 and 3.
        // Island 1 is open from the start and is not celebrated, and the order must match the
        // events. The banner keeps the text of the last island.
        Assert.Equal(Enumerable.Range(2, islands - 1), celebration.Celebrated);
        Assert.Equal(IslandOpenCelebration.IslandText(islands), celebration._banner!.Text);
        Assert.Contains(IslandOpenCelebration.FANFARE_SOUND, Fixtures.ManagerSetup.PlayedSounds(Engine));
    }

    private List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        // Inactive objects count, since the parts of islands that are still closed must be wired
        // as well.
        Engine.Find.All(list, includeInactive: true);
        return list;
    }
}
