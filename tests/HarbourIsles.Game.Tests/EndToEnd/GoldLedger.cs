using System.Globalization;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Tests.Fixtures;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.EndToEnd;

/// <summary>
/// Keeps the books of a harbour's gold from the flows it can see for itself: payments made (the
/// test's own grants and every completed demand, with the demand's reward), coins landing on the
/// captain (coins that were flying to it and went back to the pool), and units paid into upgrade
/// fields (the shell's upgrade map counts every one).
/// <para>Every change of gold must be explained, at the moment it happens, by exactly one of those:
/// one unit paid (−1), one coin landed (+5) or the oldest outstanding payment credited (its
/// amount). At the end of every frame the gold must equal the start plus the credited payments plus
/// 5 per landed coin minus the units paid, and no payment may stay outstanding for long. Anything
/// else is written down as a fault with its frame.</para>
/// </summary>
internal sealed class GoldLedger
{
    private const int CoinLandingGold = 5;

    /// <summary>A payment is credited two frames after it is made; one still outstanding after this many is lost.</summary>
    private const int LongestCreditFrames = 5;

    private readonly HarbourWithShips _harbour;
    private readonly GameManager _manager;
    private readonly int _initialGold;
    private readonly int _initialUnitsPaid;
    private readonly List<(int Amount, int Frame)> _payments = new();
    private readonly Dictionary<ItemDemandComponent, int> _tasksSeen = new();
    private readonly List<SceneObject> _coinsFlying = new();
    private readonly List<SceneObject> _look = new();
    private int _credited;
    private int _creditedGold;
    private int _unitsPaid;
    private int _coinsLanded;
    private bool _reportedLatePayment;

    public GoldLedger(HarbourWithShips harbour)
    {
        _harbour = harbour;
        _manager = harbour.Manager;
        _initialGold = _manager.Gold;
        _initialUnitsPaid = TotalUnitsPaid();
        harbour.CoinsUnder(harbour.Player.Transform, _coinsFlying);
        _manager.GoldChanged += Manager_GoldChanged;
        Watch(harbour.FirstMarket);
        Watch(harbour.SecondMarket);
        harbour.Engine.FrameSystems += CheckFrame;
    }

    public List<string> Faults { get; } = new();

    public int FramesChecked { get; private set; }

    public int InitialGold => _initialGold;

    public int PaymentCount => _payments.Count;

    public int PaidGold
    {
        get
        {
            int total = 0;
            for (int i = 0; i < _payments.Count; i++)
                total += _payments[i].Amount;
            return total;
        }
    }

    public int CoinsLanded => _coinsLanded;

    public int UnitsPaid => _unitsPaid;

    /// <summary>No payment outstanding and no coin still flying to the captain.</summary>
    public bool Settled => _credited == _payments.Count && _coinsFlying.Count == 0;

    /// <summary>Pays <paramref name="amount"/> gold from <paramref name="origin"/>, as a reward pickup would, and books it.</summary>
    public void Grant(Transform origin, int amount)
    {
        _payments.Add((amount, Frame));
        _manager.AddGold(origin, amount);
    }

    private int Frame => _harbour.Engine.Time.FrameCount;

    private void Watch(ItemDemandComponent market)
    {
        _tasksSeen[market] = market.numTask;
        // The market pays before it tells of the item, so a completed task here means a payment was just made.
        market.OnDemandSatisfied += _ =>
        {
            if (market.numTask == _tasksSeen[market])
                return;
            _tasksSeen[market] = market.numTask;
            _payments.Add((market.reward * StageTool.RewardRate, Frame));
        };
    }

    private void Manager_GoldChanged(int gold, int previous)
    {
        int delta = gold - previous;
        int units = TotalUnitsPaid() - _initialUnitsPaid - _unitsPaid;
        int landings = LookAtCoins();
        _unitsPaid += units;
        if (units == 1 && landings == 0 && delta == -1)
            return;
        if (landings == 1 && units == 0 && delta == CoinLandingGold)
            return;
        if (units == 0 && landings == 0 && _credited < _payments.Count && _payments[_credited].Amount == delta)
        {
            _creditedGold += delta;
            _credited++;
            return;
        }
        string outstanding = _credited < _payments.Count ? _payments[_credited].Amount.ToString(CultureInfo.InvariantCulture) : "none";
        Fault($"gold went {previous} → {gold} with {units} unit(s) paid, {landings} coin(s) landed and the next outstanding payment {outstanding}");
    }

    private void CheckFrame()
    {
        FramesChecked++;
        int units = TotalUnitsPaid() - _initialUnitsPaid - _unitsPaid;
        int landings = LookAtCoins();
        if (units != 0 || landings != 0)
            Fault($"{units} unit(s) paid and {landings} coin(s) landed without any change of gold");
        _unitsPaid += units;

        int gold = _manager.Gold;
        int expected = _initialGold + _creditedGold + (CoinLandingGold * _coinsLanded) - _unitsPaid;
        if (gold != expected)
            Fault($"gold is {gold}, the books say {expected}");
        if (gold < 0)
            Fault($"gold is negative ({gold})");
        if (!_reportedLatePayment && _credited < _payments.Count && Frame - _payments[_credited].Frame > LongestCreditFrames)
        {
            _reportedLatePayment = true;
            Fault($"a payment of {_payments[_credited].Amount} made at frame {_payments[_credited].Frame} was never credited");
        }
    }

    /// <summary>Counts the coins that were flying to the captain at the last look and have landed (gone back to the pool) since.</summary>
    private int LookAtCoins()
    {
        _look.Clear();
        _harbour.CoinsUnder(_harbour.Player.Transform, _look);
        int landed = 0;
        for (int i = 0; i < _coinsFlying.Count; i++)
        {
            var coin = _coinsFlying[i];
            if (_look.Contains(coin))
                continue;
            if (coin.IsActivated)
                Fault($"coin {coin.InstanceId} left the captain without landing");
            else
                landed++;
        }
        _coinsLanded += landed;
        _coinsFlying.Clear();
        _coinsFlying.AddRange(_look);
        return landed;
    }

    private static int TotalUnitsPaid()
    {
        int total = 0;
        var map = App.Instance!.upgradeLevels;
        for (int i = 0; i < map.Count; i++)
            total += map.GetAt(i).Value;
        return total;
    }

    private void Fault(string text)
    {
        // A broken ledger would report every later frame too; the first faults tell the story.
        if (Faults.Count < 20)
            Faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {Frame}: {text}"));
    }
}
