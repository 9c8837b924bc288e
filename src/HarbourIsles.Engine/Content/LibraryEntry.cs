using System.Text.Json;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>One asset or template file of the library and how far its loading got.</summary>
internal sealed class LibraryEntry
{
    public LibraryEntry(string file, string name, bool isTemplate)
    {
        File = file;
        Name = name;
        IsTemplate = isTemplate;
    }

    /// <summary>The file's path below the content folder.</summary>
    public string File { get; }

    /// <summary>The name other files refer to it by.</summary>
    public string Name { get; set; }

    public bool IsTemplate { get; }

    public string KindWord => IsTemplate ? "template" : "asset";

    /// <summary>The file's root value; default until the file has been read.</summary>
    public JsonElement Json { get; set; }

    public Asset? Asset { get; set; }

    public SceneObject? Template { get; set; }

    /// <summary>Why the file could not be loaded; null while it is good.</summary>
    public string? Error { get; set; }

    public bool IsBuilding { get; set; }

    public bool IsBuilt { get; set; }

    /// <summary>Assets and templates it refers to: it fails when one of them fails.</summary>
    public List<LibraryEntry> Dependencies { get; } = new();
}
