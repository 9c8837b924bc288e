using HarbourIsles.Game.Economy;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Which upgrade field the scripted player pays into, from what each field does (read from the effect
/// components beside it, never from its name): first a field that opens a ship (no effect of its own,
/// not yet paid, while a ship of the level is still hidden), saved up for while it is the cheapest
/// such field; then the captain's cargo room, then its speed, then spawners and everything else, the
/// cheaper first within each rank, whatever the gold covers.
/// </summary>
internal static class UpgradeChoice
{
    /// <summary>Ranks, most wanted first.</summary>
    public const int OpenerRank = 0;
    public const int CargoRank = 1;
    public const int SpeedRank = 2;
    public const int SpawnerRank = 3;
    public const int OtherRank = 4;

    /// <summary>The field to pay now with <paramref name="gold"/>, or null to go on earning (or saving).</summary>
    /// <param name="canReach">Whether the captain can walk to a field; fields it cannot reach are left out.</param>
    /// <param name="shipsToOpen">Whether a ship of the level is still hidden, waiting for the field that opens it.</param>
    public static UpgradeField? FieldToPay(IReadOnlyList<UpgradeField> fields, int gold, bool shipsToOpen, Func<UpgradeField, bool> canReach)
    {
        UpgradeField? best = null;
        UpgradeField? bestCovered = null;
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (!IsPayable(field) || !canReach(field))
                continue;
            if (best is null || IsBefore(field, best, shipsToOpen))
                best = field;
            if (field.RemainingCost <= gold && (bestCovered is null || IsBefore(field, bestCovered, shipsToOpen)))
                bestCovered = field;
        }
        if (best is null)
            return null;
        if (best.RemainingCost <= gold)
            return best;
        // A ship carries goods on its own, which is worth more than any improvement, so the gold is kept for it.
        return Rank(best, shipsToOpen) == OpenerRank ? null : bestCovered;
    }

    /// <summary>What a field does, as a rank: the lower, the sooner it is paid.</summary>
    public static int Rank(UpgradeField field, bool shipsToOpen)
    {
        var sceneObject = field.SceneObject;
        if (sceneObject.Get<CargoUpgrade>() != null)
            return CargoRank;
        if (sceneObject.Get<SpeedUpgrade>() != null)
            return SpeedRank;
        if (sceneObject.Get<SpawnerUpgrade>() != null)
            return SpawnerRank;
        if (sceneObject.Get<UpgradeEffect>() != null || sceneObject.FindBelow<UpgradeEffect>() != null)
            return OtherRank;
        // Without an effect of its own, a field opens something (a ship, while one is hidden) when it is first finished; later levels only improve it.
        return field.Level == 0 && shipsToOpen ? OpenerRank : OtherRank;
    }

    public static bool IsPayable(UpgradeField field) =>
        field != null && field.Enabled && field.SceneObject.IsActiveInTree && field.RemainingCost > 0;

    private static bool IsBefore(UpgradeField field, UpgradeField other, bool shipsToOpen)
    {
        int rank = Rank(field, shipsToOpen);
        int otherRank = Rank(other, shipsToOpen);
        return rank != otherRank ? rank < otherRank : field.RemainingCost < other.RemainingCost;
    }
}
