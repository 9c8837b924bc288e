using HarbourIsles.Engine;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Routines;
using HarbourIsles.Game.Sdk;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The game's process-wide values in one place, so a test (or a restart inside one process) can
/// return all of them to their program-start state, and the engine the game runs on, which the
/// host names when it starts the game.
/// </summary>
public static class GameProcess
{
    /// <summary>
    /// The engine that <see cref="RunOn"/> named: the one the game's process-wide services (the routine
    /// runner, singleton lookups, asset release) work in. None before the game is started or after a reset.
    /// </summary>
    public static GameEngine? Engine { get; private set; }

    /// <summary>
    /// Counts resets. Generic bases hold one static per closed type, which no list here can name;
    /// they keep the generation their value was made in and treat a value of an earlier one as gone.
    /// </summary>
    internal static int Generation { get; private set; }

    /// <summary>Starts the game on <paramref name="engine"/>: its services work there and the game's sounds are registered with it.</summary>
    public static void RunOn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        SoundTable.RegisterInto(engine.Audio.Clips);
    }

    /// <summary>Forgets every process-wide value the game holds: the engine, shells, managers, the event bus, singletons, retained objects, the stick.</summary>
    public static void ResetProcessWideState()
    {
        Engine = null;
        Generation++;
        App.ForgetInstance();
        GameManager.ForgetInstance();
        GlobalObjectManager.ForgetAll();
        CoroutineHelper.ResetProcessWideState();
        SFXManager.ForgetInstance();
        StageTool.ResetProcessWideState();
        Helper.ForgetInstance();
        PlayerStack.ForgetPlayer();
        AIManager.ForgetInstance();
        JoystickMovement.ResetProcessWideState();
        SdkBridge.ResetProcessWideState();
        SDKManager.ForgetInstance();
        SdkMessageReceiver.ForgetInstance();
        IOSSDKManager.ForgetInstance();
        IosStageCallBack.ForgetInstance();
        StageToIOSManager.ForgetInstance();
        FirstIn.ForgetInstance();
        GameSetting.HostChannel = null;
    }
}
