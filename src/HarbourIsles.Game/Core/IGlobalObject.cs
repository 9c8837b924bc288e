namespace HarbourIsles.Game.Core;

/// <summary>A process-wide service kept alive by <see cref="GlobalObjectManager"/>.</summary>
public interface IGlobalObject
{
    void Active();

    void Release();
}
