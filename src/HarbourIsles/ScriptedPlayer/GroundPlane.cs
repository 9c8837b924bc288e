using System.Numerics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>The captain walks on the ground, so distances and headings are taken on it, from above.</summary>
internal static class GroundPlane
{
    /// <summary>A point or offset as seen from above: its X and Z.</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
