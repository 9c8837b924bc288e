namespace HarbourIsles.Game.Economy;

/// <summary>Where a change of the player's gold comes from, as the gold manager books it.</summary>
public enum GoldSource
{
    /// <summary>A write of the gold that named no source (a test, a tool, or a caller that forgot to say).</summary>
    Unbooked,

    /// <summary>The gold loaded from the saved progress when a level starts.</summary>
    LevelStart,

    /// <summary>The payment for a completed delivery at a market.</summary>
    Delivery,

    /// <summary>The few gold each flying coin of a payment adds as it lands.</summary>
    CoinLanding,

    /// <summary>A treasure chest's payment.</summary>
    Chest,

    /// <summary>A reward panel's payment (the add-coins offer).</summary>
    RewardPanel,

    /// <summary>Gold paid into an upgrade field.</summary>
    FieldPayment,

    /// <summary>The development key's gift (Space).</summary>
    DevelopmentKey,

    /// <summary>The purse emptied when a level ends.</summary>
    LevelEnd,

    /// <summary>The purse emptied by a full reset of the game.</summary>
    Reset,
}
