using System.Numerics;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Economy;

/// <summary>
/// A shell scene (index 0, a test shell that opens index 1) and a small level (index 1) with a player,
/// a sound manager with the three gold sounds, a coin kind and a second item kind, and the gold manager.
/// </summary>
internal sealed class EconomyLevel
{
    public const int CoinPoolSize = 3;
    public const int CratePoolSize = 2;

    private readonly GameTestHost _host;

    public EconomyLevel(GameTestHost host, bool debug = false)
    {
        _host = host;
        Debug = debug;
        var build = new HarbourBuilder(host);
        Coin = build.Kind("Coin", CoinPoolSize);
        Crate = build.Kind("Crate", CratePoolSize);
        host.Engine.Scenes.RegisterBuilder(0, BuildShell);
        host.Engine.Scenes.RegisterBuilder(1, BuildLevel);
    }

    public bool Debug { get; }

    public ItemType Coin { get; }

    public ItemType Crate { get; }

    public AudioClip Coins { get; } = new(GameManager.COIN_GAIN_SOUND, 22050, new float[8]);

    public AudioClip CoinPay { get; } = new(GameManager.COIN_PAY_SOUND, 22050, new float[8]);

    public AudioClip CoinPay2 { get; } = new(GameManager.COIN_PAY_SOUND2, 22050, new float[8]);

    public SceneObject Player { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    /// <summary>Starts like the game: the shell scene first, whose shell opens the level at the end of the next frame.</summary>
    public EconomyLevel Start()
    {
        _host.Engine.LoadSceneNow(0);
        _host.StepFrames(1);
        return this;
    }

    /// <summary>Opens the level on its own, without a shell.</summary>
    public EconomyLevel OpenWithoutShell()
    {
        _host.Engine.LoadSceneNow(1);
        return this;
    }

    /// <summary>Names of the sounds played so far, in order.</summary>
    public List<string> PlayedSounds() => _host.Engine.PlayedSounds();

    private static void BuildShell(Scene scene)
    {
        var app = scene.CreateObject("App").Add<App>();
        app.IsTest = true;
        app.scene = 1;
    }

    private void BuildLevel(Scene scene)
    {
        Player = scene.CreateObject("Player");
        Player.Transform.Position = new Vector3(4f, 0f, 2f);

        scene.CreateObject("SFXManager").AddSoundManager([new Clip(Coins.Name, Coins), new Clip(CoinPay.Name, CoinPay), new Clip(CoinPay2.Name, CoinPay2)]);

        var gold = scene.CreateObject("GameManager");
        gold.Transform.Position = new Vector3(-3f, 1f, 0f);
        Manager = gold.AddGoldManager(Player, Coin, [Coin, Crate], Debug);
    }
}
