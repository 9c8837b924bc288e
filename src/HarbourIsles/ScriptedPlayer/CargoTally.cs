using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>Counts the goods on the captain's back, told apart by the name of their kind's template.</summary>
internal sealed class CargoTally
{
    private GridLayout3D? _cargo;

    /// <summary>Drops the captain of the level before, so the next level's one is looked up.</summary>
    public void Forget() => _cargo = null;

    /// <summary>Looks up where the captain stacks its goods, once per level.</summary>
    public void FindOn(PlayerStack player) => _cargo ??= player.SceneObject.FindBelow<GridLayout3D>();

    /// <summary>Items of <paramref name="kind"/> on the captain's back.</summary>
    public int Carried(ItemType kind)
    {
        var cargo = _cargo;
        var template = kind.template;
        if (cargo == null || template is null)
            return 0;
        int count = 0;
        var children = cargo.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == template.Name)
                count++;
        }
        return count;
    }

    /// <summary>Whether the captain carries something the market still asks for.</summary>
    public bool CarriesWanted(ItemDemandComponent market)
    {
        var entries = market.demand;
        for (int i = 0; i < entries.Count; i++)
        {
            var (kind, count) = entries.GetAt(i);
            if (count > 0 && Carried(kind) > 0)
                return true;
        }
        return false;
    }
}
