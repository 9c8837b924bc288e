using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The gold counter: shows the manager's gold and pulses on every change, shrinking towards 80 % of
/// its size and easing back over about a second of game time (the pulse holds while time is frozen).
/// </summary>
public sealed class GoldText : Component, IFrameUpdate
{
    private static readonly Vector3 PulsedScale = new(0.8f, 0.8f, 0.8f);

    /// <summary>Share of the way to the pulse's scale the label moves each frame.</summary>
    private const float ScaleFollow = 0.1f;

    /// <summary>The label that shows the gold.</summary>
    [Config] internal TextLabel? _text;

    /// <summary>Strength of the current pulse, from 1 down to 0.</summary>
    private float _goldChange;

    private GameManager? _manager;
    private readonly Action<int, int> _onGoldChanged;

    public GoldText()
    {
        _onGoldChanged = Instance_GoldChanged;
    }

    /// <summary>Shows the new gold and starts a pulse.</summary>
    public void Instance_GoldChanged(int newGold, int oldGold)
    {
        if (_text != null)
            _text.ShowInteger(newGold);
        _goldChange = 1f;
    }

    protected override void OnFirstRun()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error($"GoldText on '{Name}' found no gold manager; the counter stays as it is.");
            return;
        }
        _manager = manager;
        manager.GoldChanged += _onGoldChanged;
        if (_text != null)
            _text.ShowInteger(manager.Gold);
    }

    protected override void OnDestroyed()
    {
        if (_manager is not null)
            _manager.GoldChanged -= _onGoldChanged;
        _manager = null;
    }

    void IFrameUpdate.OnFrame()
    {
        _goldChange = Math.Clamp(_goldChange, 0f, 1f);
        if (_text != null)
        {
            var label = _text.Transform;
            var target = Vector3.Lerp(Vector3.One, PulsedScale, _goldChange);
            label.LocalScale = Vector3.Lerp(label.LocalScale, target, ScaleFollow);
        }
        _goldChange -= Time.DeltaTime;
    }
}
