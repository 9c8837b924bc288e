using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// Places the level's two world reward pickups when it first runs: the coin under a randomly drawn
/// anchor, the ship under the next anchor (wrapping to the first).
/// </summary>
public sealed class CoinParent : Component
{
    /// <summary>Anchors the pickups may sit under; at least one.</summary>
    [Config] public List<Transform> parents = new();

    /// <summary>Template of the world reward coin.</summary>
    [Config] public SceneObject? template_Coin;

    /// <summary>Template of the world reward ship.</summary>
    [Config] public SceneObject? template_Boat;

    protected override void OnFirstRun()
    {
        if (parents is null || parents.Count == 0)
        {
            Log.Error($"CoinParent on '{Name}' has no anchors; the reward pickups are not placed.");
            return;
        }
        int a = Engine.Random.Between(0, parents.Count);
        int b = a + 1 < parents.Count ? a + 1 : 0;
        PlaceCopy(template_Coin, a, "coin");
        PlaceCopy(template_Boat, b, "ship");
    }

    private void PlaceCopy(SceneObject? template, int anchorIndex, string what)
    {
        var anchor = parents[anchorIndex];
        if (template == null || anchor is null || !EngineObject.Exists(anchor.SceneObject))
        {
            Log.Error($"CoinParent on '{Name}': the reward {what} has no template or anchor {anchorIndex} is missing; it is not placed.");
            return;
        }
        // Placed through the world overload, so the copy's components see it at the anchor when they are created.
        var copy = Engine.Objects.CopyTemplate(template, anchor.Position, anchor.Rotation * template.Transform.LocalRotation, anchor);
        // The world-to-local round trip can leave a rounding residue; the pickup sits exactly on its anchor.
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }
}
