using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// A harbour level built in code through the engine's scene builders, so every component hears its
/// callbacks as in a real load: the start scene holds the shell, which opens "Level1", laid out by
/// <see cref="BuildLevel"/> from the pieces of <see cref="Build"/>. The level has a captain and a
/// gold manager whose coins are called "Coin". Frames are one physics step (0.02 s) long.
/// </summary>
internal abstract class HarbourFixture : IDisposable
{
    public const float Frame = HarbourBuilder.Frame;

    /// <summary>A level whose coin kind keeps <paramref name="coinPoolSize"/> coins ready and is worth <paramref name="coinReward"/> to a demand point.</summary>
    protected HarbourFixture(int coinPoolSize, int coinReward)
    {
        Host = HarbourBuilder.SteppedHost();
        Build = new HarbourBuilder(Host);
        Coin = Build.Kind("Coin", ShapeKind.Cylinder, 0.3f, coinPoolSize, coinReward);
        Engine.Scenes.RegisterBuilder(0, static scene => scene.CreateObject(SceneCatalog.AppObjectName).Add<App>());
        Engine.Scenes.RegisterBuilder(1, BuildLevel);
    }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ItemType Coin { get; }

    public PlayerStack Player { get; protected set; } = null!;

    public GameManager Manager { get; protected set; } = null!;

    /// <summary>Coins flying to or from the captain now (a flying coin belongs to its destination until it lands).</summary>
    public int CoinsAtPlayer => CoinsUnder(Player.Transform, null);

    protected HarbourBuilder Build { get; }

    /// <summary>Starts like the game: the start scene, whose shell opens the level at the end of the first frame; then the level runs.</summary>
    public void Start()
    {
        Engine.LoadSceneNow(0);
        if (!Host.StepUntil(() => Engine.Scenes.ActiveSceneIndex == 1, maxFrames: 3))
            throw new InvalidOperationException("The shell did not open the level.");
        GameManager.Instance!.Running = true;
    }

    /// <summary>Walks the captain to <paramref name="target"/>; false when it did not get there within <paramref name="maxFrames"/>.</summary>
    public bool WalkTo(Vector3 target, float within = 0.3f, int maxFrames = 1500) =>
        CaptainSteering.WalkTo(Host, Player.Transform, target, within, maxFrames);

    /// <summary>The coins among the children of <paramref name="parent"/>, added to <paramref name="found"/> when given.</summary>
    public int CoinsUnder(Transform parent, List<SceneObject>? found)
    {
        int count = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.Name != Coin.Name)
                continue;
            count++;
            found?.Add(child);
        }
        return count;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>The captain, on an object called "Player" at <paramref name="position"/>.</summary>
    protected void PlaceCaptain(Scene scene, Vector3 position, int capacity, params ItemType[] carriable) =>
        Player = Build.Captain(HarbourBuilder.Place(scene, "Player", position), capacity, carriable);

    /// <summary>The gold manager, whose coins fly to the captain and who fills the pools of <paramref name="goods"/> and the coins, and the sound manager with the game's sounds.</summary>
    protected void AddManagers(Scene scene, ItemType goods)
    {
        Manager = scene.CreateObject("GameManager").AddGoldManager(Player.SceneObject, Coin, [goods, Coin]);
        scene.CreateObject("SFXManager").AddSoundManager(ManagerSetup.GameSounds(Engine));
    }

    /// <summary>Lays out the level in <paramref name="scene"/>; it runs when the shell opens the level.</summary>
    protected abstract void BuildLevel(Scene scene);
}
