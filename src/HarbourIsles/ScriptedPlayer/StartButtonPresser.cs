using HarbourIsles.Engine;
using HarbourIsles.Game.Core;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>Presses the splash's start button once the splash has been up a moment, so a watcher sees it.</summary>
internal sealed class StartButtonPresser
{
    /// <summary>Real seconds the splash stays up before the start button is pressed.</summary>
    private const float SplashSeconds = 0.6f;

    private readonly GameEngine _engine;
    private readonly ProgressLog _log;
    private float _splashShownAt = -1f;

    public StartButtonPresser(GameEngine engine, ProgressLog log)
    {
        _engine = engine;
        _log = log;
    }

    /// <summary>Whether the start button has been pressed in the current level.</summary>
    public bool PressedStart { get; private set; }

    /// <summary>Starts over for a new level: nothing pressed, no splash seen yet.</summary>
    public void Forget()
    {
        PressedStart = false;
        _splashShownAt = -1f;
    }

    /// <summary>Presses the first start button shown, once it has been shown long enough.</summary>
    public void PressWhenShown(IReadOnlyList<StartGameButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var start = buttons[i];
            if (start == null || !start.SceneObject.IsActiveInTree || start.Btn is null)
                continue;
            float now = _engine.Time.UnscaledTime;
            if (_splashShownAt < 0f)
                _splashShownAt = now;
            if (now - _splashShownAt < SplashSeconds)
                return;
            if (start.Btn.Click())
            {
                PressedStart = true;
                _log.PressedStart(start.Name);
            }
            return;
        }
    }
}
