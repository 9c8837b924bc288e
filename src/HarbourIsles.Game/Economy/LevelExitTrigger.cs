using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The way out of a level, on an object with a trigger volume: the player walking into it ends the
/// level through <see cref="GameManager.NextLevel"/>. The next scene loads only at the end of the
/// frame, so a second entry before then (a step off and back on) is ignored.
/// </summary>
public sealed class LevelExitTrigger : Component
{
    private bool _leaving;

    protected override void OnContactBegin(TriggerVolume other)
    {
        if (_leaving || !PlayerContact.IsPlayer(other))
            return;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"LevelExitTrigger on '{Name}': the player reached the exit but the level has no gold manager; the level does not end.");
            return;
        }
        _leaving = true;
        manager.NextLevel();
    }
}
