using HarbourIsles.Game.Economy;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Which upgrade field the scripted player pays into: the field named <see cref="ShipFieldName"/>
/// while it is open (saving up for it), then <see cref="CargoFieldName"/>, then any other the gold covers.
/// </summary>
internal static class UpgradeChoice
{
    public const string ShipFieldName = "ShipYard";
    public const string CargoFieldName = "CargoField";

    /// <summary>The field to pay now with <paramref name="gold"/>, or null to go on earning.</summary>
    public static UpgradeField? FieldToPay(IReadOnlyList<UpgradeField> fields, int gold)
    {
        var ship = FindField(fields, ShipFieldName);
        if (ship is not null)
            return ship.RemainingCost <= gold ? ship : null;
        var cargo = FindField(fields, CargoFieldName);
        if (cargo is not null && cargo.RemainingCost <= gold)
            return cargo;
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (IsPayable(field) && field.RemainingCost <= gold)
                return field;
        }
        return null;
    }

    private static UpgradeField? FindField(IReadOnlyList<UpgradeField> fields, string name)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (IsPayable(field) && field.Name == name)
                return field;
        }
        return null;
    }

    private static bool IsPayable(UpgradeField field) =>
        field != null && field.Enabled && field.SceneObject.IsActiveInTree && field.RemainingCost > 0;
}
