using System.Text.Json;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Where a part of a content file is being read: the file (for messages), what object paths start
/// from, and the library file whose dependencies are being collected.
/// </summary>
internal sealed class BuildContext
{
    private BuildContext(string file, SceneObject? templateRoot, List<SceneObject>? sceneRoots, LibraryEntry? entry)
    {
        File = file;
        TemplateRoot = templateRoot;
        SceneRoots = sceneRoots;
        Entry = entry;
    }

    /// <summary>The file's path below the content folder, as messages name it.</summary>
    public string File { get; }

    /// <summary>The root that paths start from inside a template (or a copy of one); none in scene files and in files without objects.</summary>
    public SceneObject? TemplateRoot { get; }

    /// <summary>The top-level objects of the scene being built; none in template and asset files.</summary>
    public List<SceneObject>? SceneRoots { get; }

    /// <summary>The library file being loaded, which depends on every asset and template this part refers to.</summary>
    public LibraryEntry? Entry { get; }

    public static BuildContext ForScene(string file, List<SceneObject> roots) => new(file, null, roots, null);

    public static BuildContext ForTemplate(string file, SceneObject root, LibraryEntry? entry) => new(file, root, null, entry);

    public static BuildContext ForFile(string file, LibraryEntry? entry) => new(file, null, null, entry);

    public ContentException Error(string path, string message) =>
        new(path.Length == 0 ? $"{File}: {message}" : $"{File}: {path}: {message}");

    /// <summary>The error for a value of the wrong kind: "expected <paramref name="what"/>, got" the value as written.</summary>
    public ContentException Expected(string what, JsonElement value, string path) =>
        Error(path, $"expected {what}, got {JsonPath.Describe(value)}");

    public void DependOn(LibraryEntry other)
    {
        if (Entry is not null && !ReferenceEquals(Entry, other) && !Entry.Dependencies.Contains(other))
            Entry.Dependencies.Add(other);
    }
}
