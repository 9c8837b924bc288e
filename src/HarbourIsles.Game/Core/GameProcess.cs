using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Routines;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The game's process-wide values in one place, so a test (or a restart inside one process) can
/// return all of them to their program-start state.
/// </summary>
public static class GameProcess
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Forgets every process-wide value the game holds: shells, managers, the event bus, singletons, retained objects.</summary>
    public static void ResetProcessWideState()
    {
        App.ForgetInstance();
        GameManager.ForgetInstance();
        GlobalObjectManager.ForgetAll();
        CoroutineHelper.ResetProcessWideState();
        SFXManager.ForgetInstance();
        StageTool.ResetProcessWideState();
        Helper.ForgetInstance();
        PlayerStack.ForgetPlayer();
        AIManager.ForgetInstance();
        Action[] resets;
        lock (Gate)
        {
            resets = Resets.ToArray();
        }
        for (int i = 0; i < resets.Length; i++)
            resets[i]();
    }

    /// <summary>Adds a reset that <see cref="ResetProcessWideState"/> runs; generic bases add one per closed type.</summary>
    internal static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }
}
