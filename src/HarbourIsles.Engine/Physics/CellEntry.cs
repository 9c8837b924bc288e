namespace HarbourIsles.Engine.Physics;

/// <summary>
/// A volume filed in a cell together with a copy of its bounds, so the cheap bounds test of a
/// candidate reads the cell's own memory and only candidates that pass it touch the volume itself.
/// </summary>
internal struct CellEntry
{
    public AxisAlignedBox Bounds;
    public TriggerVolume Volume;
}
