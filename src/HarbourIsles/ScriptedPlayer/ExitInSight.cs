using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The moment of <c>--screenshot-at exit</c>: the level's way out has shown and the scripted captain
/// is close enough to it that the follow camera has both in view.
/// </summary>
internal static class ExitInSight
{
    /// <summary>How near the captain is to the exit when the shot is taken, in world units.</summary>
    private const float Nearness = 3f;

    /// <summary>Game time the scripted player is given to get there.</summary>
    private const float LimitSeconds = 3600f;

    private static readonly List<LevelEnd> LevelEnds = new();

    /// <summary>
    /// Plays ahead until the exit is in sight, then stops the scripted player, so the captain stands
    /// before the exit while the window opens instead of sailing on; logs an error line if it never comes.
    /// </summary>
    public static void PlayTo(Autoplayer player)
    {
        if (!player.PlayAheadUntil(IsReached, LimitSeconds))
            Log.Error($"Screenshot at the exit: no exit came in sight within {LimitSeconds:0} seconds of play; the shot shows where the scripted player got to.");
        player.Dispose();
    }

    private static bool IsReached(GameEngine engine)
    {
        var captain = PlayerStack.player;
        if (captain == null)
            return false;
        LevelEnds.Clear();
        engine.Find.All(LevelEnds);
        foreach (var end in LevelEnds)
        {
            var target = end.ObjTarget;
            if (target != null && target.IsActiveInTree
                && Vector3.Distance(captain.Transform.Position, target.Transform.Position) <= Nearness)
            {
                return true;
            }
        }
        return false;
    }
}
