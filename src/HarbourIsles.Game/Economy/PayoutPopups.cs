using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A rising "+N" wherever gold is paid to the player: over the market, chest or other origin of a
/// payment when its amount arrives, and over the captain as its coins land. Payments that land on
/// the same place a moment apart (the two coins of one payment) add up in one pop-up.
/// </summary>
public sealed class PayoutPopups : Component
{
    /// <summary>The pop-ups to show.</summary>
    [Config] internal FloatingTextPool? _pool;

    /// <summary>How far above the place a pop-up starts, in world units.</summary>
    [Config] internal Vector3 _offset = new(0f, 2.6f, 0f);

    [Config] internal Color _color = Color.FromHex("#FFD75E");

    /// <summary>A payment this many seconds after the last one on the same place joins its pop-up.</summary>
    [Config] internal float _joinSeconds = 0.3f;

    private GameManager? _manager;
    private readonly Action<Transform?, int> _onGoldPaid;
    private FloatingText? _last;
    private Transform? _lastPlace;
    private float _lastTime;
    private int _lastAmount;
    private bool _reportedMissingPool;

    public PayoutPopups()
    {
        _onGoldPaid = Manager_GoldPaid;
    }

    protected override void OnFirstRun()
    {
        _manager = GameManager.Instance;
        if (_manager == null)
        {
            Log.Error($"PayoutPopups on '{Name}': there is no gold manager; payouts show no pop-ups.");
            return;
        }
        _manager.GoldPaid += _onGoldPaid;
    }

    protected override void OnDestroyed()
    {
        if (_manager is not null)
            _manager.GoldPaid -= _onGoldPaid;
        _manager = null;
    }

    private void Manager_GoldPaid(Transform? place, int amount)
    {
        if (amount <= 0 || !IsLive)
            return;
        if (_pool == null)
        {
            if (!_reportedMissingPool)
            {
                _reportedMissingPool = true;
                Log.Error($"PayoutPopups on '{Name}' has no pop-up pool; payouts show no pop-ups.");
            }
            return;
        }
        // A screen panel (the coin reward panel) has no place in the world: its gold is shown at the captain.
        if (place is null || !EngineObject.Exists(place.SceneObject) || place.SceneObject.Get<UiRect>() is not null)
            place = _manager is not null && _manager._player != null ? _manager._player.Transform : null;
        if (place is null)
            return;

        float now = Time.Time;
        if (_last is not null && _last.IsShowing && ReferenceEquals(_last.Following, place) && ReferenceEquals(_lastPlace, place) && now - _lastTime <= _joinSeconds)
        {
            _lastAmount += amount;
            _lastTime = now;
            _last.ChangeText(SignedNumberText.Gain(_lastAmount));
            return;
        }
        _last = _pool.Show(place, _offset, SignedNumberText.Gain(amount), _color);
        _lastPlace = place;
        _lastTime = now;
        _lastAmount = amount;
    }
}
