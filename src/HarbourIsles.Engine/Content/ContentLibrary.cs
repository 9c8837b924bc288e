using System.Reflection;
using System.Text.Json;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// The game's content: assets (<c>*.asset.json</c>) and templates (<c>*.template.json</c>) read once
/// from the content folder and its subfolders, and scenes (<c>scenes/&lt;Name&gt;.scene.json</c>) built
/// each time they load. The format is described in README.md next to this file.
/// <para>All asset and template files are read before any reference is resolved, so the order of
/// files does not matter. A broken file is reported with one error line (also in <see cref="LoadErrors"/>)
/// and left out; the rest loads, and whatever refers to the broken file fails with a message saying why.</para>
/// </summary>
public sealed class ContentLibrary
{
    public const string SceneFolder = "scenes";
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string AssetSuffix = ".asset.json";

    private readonly ContentFolder _folder;
    private readonly LibraryLoader _loader;

    /// <summary>Loads every asset and template file below <paramref name="rootFolder"/>; never throws for what the files hold.</summary>
    /// <param name="engine">The engine whose templates and scene objects the library makes.</param>
    /// <param name="rootFolder">The content folder (the game's <c>assets/</c>).</param>
    /// <param name="assemblies">Assemblies whose component and asset types files may name, besides the engine's own.</param>
    public ContentLibrary(GameEngine engine, string rootFolder, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(rootFolder);
        Engine = engine;
        _folder = new ContentFolder(Path.GetFullPath(rootFolder));
        Types = new ContentTypeCatalog(assemblies);
        Values = new ContentValueReader(this);
        _loader = new LibraryLoader(this, _folder);
        _loader.Load();
    }

    /// <summary>The full path of the content folder.</summary>
    public string RootFolder => _folder.RootFolder;

    /// <summary>One line per asset or template file that could not be loaded, as written to the log.</summary>
    public IReadOnlyList<string> LoadErrors => _loader.LoadErrors;

    internal GameEngine Engine { get; }

    internal ContentTypeCatalog Types { get; }

    internal ContentValueReader Values { get; }

    /// <summary>The loaded asset of that name, or null when there is none, it failed to load or it is not a <typeparamref name="T"/>.</summary>
    public T? TryGetAsset<T>(string name) where T : Asset =>
        _loader.Assets.TryGetValue(name, out var entry) && entry.Error is null ? entry.Asset as T : null;

    /// <summary>The template of that name, the original that scene copies are made from.</summary>
    /// <exception cref="ContentException">There is no such template, or its file could not be loaded.</exception>
    public SceneObject GetTemplate(string name)
    {
        if (!_loader.Templates.TryGetValue(name, out var entry))
            throw new ContentException($"no template named \"{name}\"{NameHints.Suggest(name, _loader.Templates.Keys)}");
        if (entry.Error is not null)
            throw new ContentException($"template \"{name}\" could not be loaded: {entry.Error}");
        return entry.Template!;
    }

    /// <summary>Whether <c>scenes/&lt;sceneName&gt;.scene.json</c> exists.</summary>
    public bool SceneFileExists(string sceneName) => _folder.HasSceneFile(sceneName);

    /// <summary>
    /// Builds the scene's objects from its file. Everything is built and filled apart from the scene
    /// and only then placed in it, so a broken file adds nothing and no component sees half its values.
    /// Called from a scene-loader builder, the components get their callbacks once the whole scene stands.
    /// </summary>
    /// <exception cref="ContentException">The file is missing or broken; the message names the file and the place.</exception>
    public void BuildScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string file = SceneFolder + "/" + scene.Name + SceneSuffix;
        if (!_folder.HasSceneFile(scene.Name))
            throw new ContentException($"{file}: the file does not exist");
        var json = _folder.Read(file);
        var roots = new List<SceneObject>();
        var context = BuildContext.ForScene(file, roots);
        try
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw context.Error("", $"expected an object with \"objects\", got {JsonPath.Describe(json)}");
            ObjectTreeBuilder.CheckKeys(json, ["objects"], "", context, "a scene");
            if (!json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw context.Error("objects", "expected an array of objects");
            var builder = new ObjectTreeBuilder(this);
            int i = 0;
            foreach (var node in objects.EnumerateArray())
                roots.Add(builder.BuildNode(node, JsonPath.Index("objects", i++), context, null));
            builder.FillFields();
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException($"{file}: {ex.Message}", ex);
        }
        // The objects were built outside the scene: until now nothing of them is known to the engine.
        foreach (var root in roots)
            scene.AddRoot(root);
        if (scene.IsLoaded)
        {
            foreach (var root in roots)
                root.RefreshActivity();
        }
    }

    /// <summary>Registers <see cref="BuildScene"/> as the builder of every scene of the build list that has a file.</summary>
    public void RegisterScenes(SceneLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var names = loader.BuildList;
        for (int i = 0; i < names.Count; i++)
        {
            if (SceneFileExists(names[i]))
                loader.RegisterBuilder(i, BuildScene);
        }
    }

    /// <summary>The template that an instance copies, built first when it has not been yet.</summary>
    internal LibraryEntry RequireTemplate(string name, BuildContext context, string path)
    {
        if (!_loader.Templates.TryGetValue(name, out var entry))
            throw context.Error(path, $"no template named \"{name}\"{NameHints.Suggest(name, _loader.Templates.Keys)}");
        if (entry.IsBuilding)
        {
            var chain = _loader.BuildingFrom(entry);
            chain.Add(name);
            throw context.Error(path, $"template \"{name}\" contains a copy of itself ({string.Join(" → ", chain)})");
        }
        _loader.BuildTemplate(entry);
        if (entry.Error is not null)
            throw context.Error(path, $"template \"{name}\" could not be loaded: {entry.Error}");
        context.DependOn(entry);
        return entry;
    }

    internal SceneObject ResolveTemplateRoot(string name, BuildContext context, string path)
    {
        if (!_loader.Templates.TryGetValue(name, out var entry))
            throw context.Error(path, $"no template named \"{name}\"{NameHints.Suggest(name, _loader.Templates.Keys)}");
        if (entry.Error is not null || entry.Template is null)
            throw context.Error(path, $"template \"{name}\" could not be loaded: {entry.Error}");
        context.DependOn(entry);
        return entry.Template;
    }

    internal Asset ResolveAsset(string name, Type fieldType, BuildContext context, string path)
    {
        // Sounds are the engine's own clips (made at start-up or registered by the host), known by name without a file.
        if (fieldType == typeof(AudioClip))
        {
            return Engine.Audio.Clips.Find(name)
                ?? throw context.Error(path, $"no sound named \"{name}\" among the engine's clips");
        }
        if (!_loader.Assets.TryGetValue(name, out var entry))
            throw context.Error(path, $"no asset named \"{name}\"{NameHints.Suggest(name, _loader.Assets.Keys)}");
        if (entry.Error is not null || entry.Asset is null)
            throw context.Error(path, $"asset \"{name}\" could not be loaded: {entry.Error}");
        if (!fieldType.IsInstanceOfType(entry.Asset))
            throw context.Error(path, $"asset \"{name}\" is a {entry.Asset.GetType().Name}; this field takes a {fieldType.Name}");
        context.DependOn(entry);
        return entry.Asset;
    }
}
