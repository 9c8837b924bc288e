namespace HarbourIsles.Engine.Navigation;

/// <summary>Which surface an area belongs to: land for walkers or water for ships.</summary>
public enum NavigationAreaKind
{
    Walkable = 0,
    Water = 1,
}
