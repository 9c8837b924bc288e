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
/// A running world for the level's pickups and its way out, built in the active scene: a gold
/// manager that runs at once, with coins that fly to the captain, and the captain (a stack with a
/// sphere volume and the player's stack), far from everything. Frames are one physics step (0.02 s)
/// unless the scene is made with another frame length. Contacts come from moving the captain and
/// stepping the engine.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public static readonly Vector3 FarAway = new(500f, 0f, 500f);

    private readonly HarbourBuilder _build;

    public FlowScene(float frameDelta = HarbourBuilder.Frame, RecordingPreferencesStore? store = null)
    {
        Store = store ?? new RecordingPreferencesStore();
        Host = new GameTestHost(new HeadlessHostOptions { FrameDelta = frameDelta, Preferences = Store });
        _build = new HarbourBuilder(Host);
        Coin = _build.Kind("Coin", poolSize: 2);
        Goods = _build.Kind("Crate");
        var playerObject = Engine.Objects.Create("Player");
        playerObject.Transform.Position = FarAway;
        var goods = Goods;
        HarbourBuilder.Stack(playerObject, InteractionPriority.Carry, capacity: 4, radius: 0.5f, alongside: stack =>
            stack.SceneObject.Add<PlayerStack>()._carriableItems.Add(goods));
        Player = playerObject.Get<PlayerStack>()!;
        Manager = Engine.Objects.Create("GameManager").AddGoldManager(playerObject, Coin, debug: true);
    }

    public RecordingPreferencesStore Store { get; }

    public GameTestHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public ItemType Coin { get; }

    /// <summary>A kind the captain may carry.</summary>
    public ItemType Goods { get; }

    public PlayerStack Player { get; }

    public GameManager Manager { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A chest at <paramref name="position"/>: a body with a sphere volume of radius 1 and the chest,
    /// and a lid child, its own volume of radius 0.6 sitting at the chest's back, open at 45°.
    /// </summary>
    public ChestGold Chest(Vector3 position, bool debug = false, string name = "Chest")
    {
        var body = Engine.Objects.Create(name);
        body.Transform.Position = position;
        return body.AddConfigured<ChestGold>(chest =>
        {
            body.Add<SphereVolume>().Radius = 1f;
            var lid = Engine.Objects.CreateChild(body, "Lid");
            lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 3f);
            lid.Transform.LocalAngles = new Vector3(45f, 0f, 0f);
            chest._top = lid.AddConfigured<ChestTop>(_ => lid.Add<SphereVolume>().Radius = 0.6f);
            chest._debug = debug;
        });
    }

    /// <summary>A pickup <typeparamref name="T"/> with a sphere volume of radius 1 at <paramref name="position"/>.</summary>
    public T Pickup<T>(Vector3 position) where T : Component, new()
    {
        var pickup = Engine.Objects.Create(typeof(T).Name);
        pickup.Transform.Position = position;
        return pickup.AddConfigured<T>(_ => pickup.Add<SphereVolume>().Radius = 1f);
    }

    /// <summary>Puts the captain at <paramref name="position"/> and runs the frame whose physics step makes or ends the contacts.</summary>
    public void MoveCaptain(Vector3 position)
    {
        Player.Transform.Position = position;
        Host.StepFrames(1);
    }

    public void Step(int frames) => Host.StepFrames(frames);
}
