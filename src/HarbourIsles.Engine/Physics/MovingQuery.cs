using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Physics;

/// <summary>A moving volume filed in cells this pass, with copies of what the pair tests read, side by side.</summary>
internal struct MovingQuery
{
    public VolumeShape Shape;
    public CellRange Cells;
    public int VolumeId;
    public TriggerVolume Volume;
    public SceneObject Owner;
}
