using HarbourIsles.Engine;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Sdk;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Answers the reward panels a pickup opened as a player would: looks at the panel a moment, then
/// presses the free button where the level offers it and otherwise the advert button, and lets the
/// video play (<see cref="AdvertWatcher"/> watches and closes it, which grants the reward and closes
/// the panel). A video that does not come is asked for again a few times before the panel is closed.
/// The coin panel of the add-coins button is never the scripted player's doing and is just closed.
/// </summary>
internal sealed class RewardPanelPresser
{
    /// <summary>Real seconds a panel is looked at before a button is pressed.</summary>
    public const float LookSeconds = 0.8f;

    /// <summary>Real seconds after the advert button is pressed within which the video should be on the screen.</summary>
    public const float VideoWaitSeconds = 5f;

    /// <summary>Presses of the advert button before the panel is closed without its reward.</summary>
    public const int AdvertPresses = 3;

    private readonly GameEngine _engine;
    private readonly ProgressLog _log;
    private readonly List<RewardPanel> _panels = new();
    private readonly List<RewardPanel> _leftAlone = new();
    private RewardPanel? _shown;
    private float _shownSince;
    private float _pressedAt;
    private int _advertPresses;
    private bool _pressedForReward;

    public RewardPanelPresser(GameEngine engine, ProgressLog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>Called with the panel whose reward was granted after the scripted player pressed for it.</summary>
    public event Action<RewardPanel>? Rewarded;

    /// <summary>Finds the level's reward panels, hidden ones included.</summary>
    public void Take()
    {
        _panels.Clear();
        _leftAlone.Clear();
        _shown = null;
        _engine.Find.All(_panels, includeInactive: true);
    }

    /// <summary>Forgets the level's panels.</summary>
    public void Clear()
    {
        _panels.Clear();
        _leftAlone.Clear();
        _shown = null;
    }

    /// <summary>Answers the panel on the screen; false when none is shown and play goes on.</summary>
    /// <param name="advertShowing">Whether an advert (the video pressed for, say) is on the screen; the panel waits for it.</param>
    public bool Attend(bool advertShowing)
    {
        RewardPanel? showing = null;
        for (int i = 0; i < _panels.Count && showing is null; i++)
        {
            var panel = _panels[i];
            if (panel != null && panel.SceneObject.IsActiveInTree && !_leftAlone.Contains(panel))
                showing = panel;
        }
        float now = _engine.Time.UnscaledTime;
        if (!ReferenceEquals(showing, _shown))
        {
            // The panel pressed for went away on its own: its reward was granted and it closed.
            if (_pressedForReward && _shown != null && !_shown.SceneObject.IsActiveInTree)
            {
                _log.TookReward(_shown.Name);
                Rewarded?.Invoke(_shown);
            }
            _shown = showing;
            _shownSince = now;
            _advertPresses = 0;
            _pressedForReward = false;
        }
        if (showing is null)
            return false;
        if (advertShowing)
        {
            _pressedAt = now;
            return true;
        }
        if (now - _shownSince < LookSeconds)
            return true;
        if (showing is UICanvas_RewardCoin)
        {
            Close(showing, "it was not asked for");
            return true;
        }
        if (IsShown(showing.BtnRewardFree))
        {
            if (showing.BtnRewardFree!.Click())
            {
                _pressedForReward = true;
                _log.PressedReward(showing.Name, "free");
            }
            return true;
        }
        var advert = (showing as RewardPickupPanel)?.BtnRewardAD;
        if (IsShown(advert))
        {
            if (_advertPresses > 0 && now - _pressedAt < VideoWaitSeconds)
                return true;
            if (_advertPresses >= AdvertPresses)
            {
                Close(showing, "no video came");
                return true;
            }
            if (advert!.Click())
            {
                _advertPresses++;
                _pressedAt = now;
                _pressedForReward = true;
                _log.PressedReward(showing.Name, "advert");
            }
            return true;
        }
        Close(showing, "it offers no reward button");
        return true;
    }

    private void Close(RewardPanel panel, string why)
    {
        _pressedForReward = false;
        if (panel.BtnClose is { } close && close.Click())
        {
            _log.ClosedPanel(panel.Name, why);
            return;
        }
        // A panel without a working close button would hold the captain for ever; it is left on the screen.
        _leftAlone.Add(panel);
        _log.ClosedPanel(panel.Name, why + ", but it cannot be closed; playing on past it");
    }

    private static bool IsShown(Button? button) => button != null && button.SceneObject.IsActiveInTree && button.Interactable;
}
