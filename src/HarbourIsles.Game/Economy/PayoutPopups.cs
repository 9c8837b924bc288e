using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A rising "+N" at every payout: over the market, chest or other origin of a payment when its
/// amount arrives, growing by 5 as each of its coins lands, so one pop-up shows all a payout
/// brought. Payments that arrive on the same place a moment apart add up in one pop-up; coins whose
/// payment's pop-up is gone are shown over the captain, where they land.
/// </summary>
public sealed class PayoutPopups : Component
{
    /// <summary>Payments whose coins are still in the air that are kept track of; more than this rarely fly at once.</summary>
    private const int TrackedPayments = 8;

    /// <summary>The pop-ups to show.</summary>
    [Config] internal FloatingTextPool? _pool;

    /// <summary>How far above the place a pop-up starts, in world units.</summary>
    [Config] internal Vector3 _offset = new(0f, 3f, 0f);

    [Config] internal Color _color = Color.FromHex("#FFD75E");

    /// <summary>A payment this many seconds after the last one on the same place joins its pop-up.</summary>
    [Config] internal float _joinSeconds = 0.3f;

    private readonly Action<Transform?, int, bool> _onGoldPaid;
    private readonly ShownPayment[] _waitingForCoins = new ShownPayment[TrackedPayments];
    private GameManager? _manager;
    private ShownPayment _last;
    private Transform? _lastPlace;
    private float _lastTime;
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

    private void Manager_GoldPaid(Transform? place, int amount, bool landingCoin)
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
        if (landingCoin && AddToWaitingPayment(amount))
            return;

        // A screen panel (the coin reward panel) has no place in the world: its gold is shown at the captain.
        if (place is null || !EngineObject.Exists(place.SceneObject) || place.SceneObject.Get<UiRect>() is not null)
            place = _manager is not null && _manager._player != null ? _manager._player.Transform : null;
        if (place is null)
            return;

        float now = Time.Time;
        if (_last.StillShown && ReferenceEquals(_lastPlace, place) && now - _lastTime <= _joinSeconds)
        {
            _last.Amount += amount;
            _last.Popup!.ChangeText(SignedNumberText.Gain(_last.Amount));
        }
        else
        {
            var popup = _pool.Show(place, _offset, SignedNumberText.Gain(amount), _color);
            if (popup is null)
                return;
            _last = new ShownPayment(popup, amount, 0);
            _lastPlace = place;
        }
        _lastTime = now;
        if (!landingCoin)
            WaitForCoins();
    }

    /// <summary>Adds a landed coin to the oldest payment on screen that still waits for one; false when none does.</summary>
    private bool AddToWaitingPayment(int amount)
    {
        Compact();
        ref var waiting = ref _waitingForCoins[0];
        if (waiting.CoinsLeft <= 0)
            return false;
        waiting.Amount += amount;
        waiting.CoinsLeft--;
        waiting.Popup!.ChangeText(SignedNumberText.Gain(waiting.Amount));
        if (waiting.Shows(_last))
            _last.Amount = waiting.Amount;
        return true;
    }

    /// <summary>Notes that the payment just shown (or joined) has its coins still to come.</summary>
    private void WaitForCoins()
    {
        Compact();
        int free = _waitingForCoins.Length;
        for (int i = 0; i < _waitingForCoins.Length; i++)
        {
            ref var waiting = ref _waitingForCoins[i];
            if (waiting.CoinsLeft <= 0)
            {
                free = i;
                break;
            }
            if (waiting.Shows(_last))
            {
                // A joined payment: its coins add to the pop-up it joined.
                waiting.Amount = _last.Amount;
                waiting.CoinsLeft += GameManager.CoinsPerPayment;
                return;
            }
        }
        if (free == _waitingForCoins.Length)
        {
            // Every slot waits: the oldest payment's coins will be shown over the captain instead.
            Array.Copy(_waitingForCoins, 1, _waitingForCoins, 0, _waitingForCoins.Length - 1);
            free = _waitingForCoins.Length - 1;
        }
        _waitingForCoins[free] = new ShownPayment(_last.Popup!, _last.Amount, GameManager.CoinsPerPayment);
    }

    /// <summary>Drops the payments that wait no more (all coins landed, or their pop-up gone), keeping the rest in arrival order.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _waitingForCoins.Length; i++)
        {
            var waiting = _waitingForCoins[i];
            if (waiting.CoinsLeft > 0 && waiting.StillShown)
                _waitingForCoins[kept++] = waiting;
        }
        for (int i = kept; i < _waitingForCoins.Length; i++)
            _waitingForCoins[i] = default;
    }

    /// <summary>A pop-up put up for a payment: what it shows and how many of the payment's coins are still to land.</summary>
    private struct ShownPayment
    {
        public ShownPayment(FloatingText popup, int amount, int coinsLeft)
        {
            Popup = popup;
            ShowCount = popup.ShowCount;
            Amount = amount;
            CoinsLeft = coinsLeft;
        }

        public FloatingText? Popup;
        public int ShowCount;
        public int Amount;
        public int CoinsLeft;

        /// <summary>The pop-up is up and still shows this payment (the pool has not given it to another).</summary>
        public readonly bool StillShown => Popup is not null && Popup.IsShowing && Popup.ShowCount == ShowCount;

        /// <summary>Both stand for the same showing of the same pop-up.</summary>
        public readonly bool Shows(in ShownPayment other) => Popup is not null && ReferenceEquals(Popup, other.Popup) && ShowCount == other.ShowCount;
    }
}
