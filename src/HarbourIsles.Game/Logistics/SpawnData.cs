using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Logistics;

/// <summary>One spawn type of a <see cref="SpawnGroup"/>: a template and how many copies of it the group scatters.</summary>
public sealed class SpawnData
{
    /// <summary>The template copied onto the chosen nodes.</summary>
    public SceneObject? potentialSpawnObject;

    /// <summary>Copies this type places at most; 0 or less places none.</summary>
    [ConfigRange(-1_000_000, 10_000)] public int amount;

    /// <summary>A new list holding <see cref="amount"/> references to the template (empty for 0 or less).</summary>
    public List<SceneObject?> List
    {
        get
        {
            int count = amount > 0 ? amount : 0;
            var list = new List<SceneObject?>(count);
            for (int i = 0; i < count; i++)
                list.Add(potentialSpawnObject);
            return list;
        }
    }
}
