namespace HarbourIsles.Engine.Scenes;

/// <summary>
/// A shared data record (item kinds, noise settings, ...). Copies of scene objects keep
/// references to assets instead of copying them: every scene shares the one record.
/// </summary>
public abstract class Asset
{
    /// <summary>The asset's name, as content files refer to it.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => Name.Length > 0 ? Name : GetType().Name;
}
