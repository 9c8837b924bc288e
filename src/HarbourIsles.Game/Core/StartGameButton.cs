using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Core;

/// <summary>The splash's start button: a click sets the level running, which unfreezes time and hides the splash.</summary>
public sealed class StartGameButton : Component
{
    /// <summary>The button on this object, found when the component is created.</summary>
    public Button? Btn;

    private bool _reportedMissingManager;

    /// <summary>Starts the level; without a gold manager there is nothing to start, which is said once.</summary>
    public void OnClickBtn()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            if (!_reportedMissingManager)
            {
                _reportedMissingManager = true;
                Log.Error($"StartGameButton on '{Name}' found no gold manager; the level cannot start.");
            }
            return;
        }
        manager.Running = true;
    }

    protected override void OnCreated()
    {
        // Wired at creation rather than first run, so a click that arrives while the level is still frozen is heard.
        Btn = Get<Button>();
        if (Btn is null)
        {
            Log.Error($"StartGameButton on '{Name}' has no button on its object; the level cannot be started from it.");
            return;
        }
        Btn.AddClickListener(OnClickBtn);
    }
}
