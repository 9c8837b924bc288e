using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Core;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

/// <summary>
/// The game's build of eleven scenes: a test shell at index 0 that opens <see cref="FirstLevel"/>, and
/// the ten level scenes, each with the captain far from everything, a gold manager and as many
/// treasure chests as <see cref="ChestsPerLevel"/> says. Frames are one physics step (0.02 s).
/// </summary>
internal sealed class LevelChain : IDisposable
{
    public LevelChain(int firstLevel = 1, int chestsPerLevel = 0)
    {
        FirstLevel = firstLevel;
        ChestsPerLevel = chestsPerLevel;
        Host = new GameTestHost(new HeadlessHostOptions { FrameDelta = HarbourBuilder.Frame, Preferences = Store });
        var build = new HarbourBuilder(Host);
        Coin = build.Kind("Coin", poolSize: 2);
        Engine.Scenes.RegisterBuilder(0, BuildShell);
        for (int index = 1; index < Engine.Scenes.SceneCount; index++)
            Engine.Scenes.RegisterBuilder(index, BuildLevel);
    }

    public RecordingPreferencesStore Store { get; } = new();

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public int FirstLevel { get; }

    public int ChestsPerLevel { get; }

    public ItemType Coin { get; }

    public GameManager Manager => GameManager.Instance!;

    /// <summary>The chests of the level that is open now, dead ones included.</summary>
    public List<ChestGold> Chests { get; } = new();

    /// <summary>Opens the shell, which opens the first level at the end of its frame; then the level runs.</summary>
    public LevelChain Start()
    {
        Engine.LoadSceneNow(0);
        Host.StepFrames(1);
        Manager.Running = true;
        return this;
    }

    public void Dispose() => Host.Dispose();

    private void BuildShell(Scene scene)
    {
        var shell = scene.CreateObject("App").Add<App>();
        shell.IsTest = true;
        shell.scene = FirstLevel;
    }

    private void BuildLevel(Scene scene)
    {
        var player = HarbourBuilder.Place(scene, "Player", new Vector3(500f, 0f, 500f));
        HarbourBuilder.Stack(player, InteractionPriority.Carry, capacity: 4, radius: 0.5f, alongside: _ => player.Add<PlayerStack>());
        scene.CreateObject("GameManager").AddGoldManager(player, Coin);
        Chests.Clear();
        for (int i = 0; i < ChestsPerLevel; i++)
        {
            var body = HarbourBuilder.Place(scene, "Chest" + i, new Vector3(10f * i, 0f, 0f));
            Chests.Add(body.AddConfigured<ChestGold>(chest =>
            {
                body.Add<SphereVolume>().Radius = 1f;
                var lid = Engine.Objects.CreateChild(body, "Lid");
                chest._top = lid.Add<ChestTop>();
            }));
        }
    }
}
