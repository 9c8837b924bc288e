namespace HarbourIsles.Engine.Navigation;

/// <summary>What an agent travels on: walkers keep to walkable land, ships to water.</summary>
public enum NavigationAgentKind
{
    Walker = 0,
    Ship = 1,
}
