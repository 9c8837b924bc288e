using System.Reflection;
using System.Text.Json;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Logging;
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

    private static readonly string[] AssetKeys = ["type", "name", "fields"];
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Dictionary<string, LibraryEntry> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LibraryEntry> _templates = new(StringComparer.Ordinal);
    private readonly List<LibraryEntry> _entries = new();
    private readonly List<LibraryEntry> _building = new();
    private readonly List<string> _loadErrors = new();

    /// <summary>Loads every asset and template file below <paramref name="rootFolder"/>; never throws for what the files hold.</summary>
    /// <param name="engine">The engine whose templates and scene objects the library makes.</param>
    /// <param name="rootFolder">The content folder (the game's <c>assets/</c>).</param>
    /// <param name="assemblies">Assemblies whose component and asset types files may name, besides the engine's own.</param>
    public ContentLibrary(GameEngine engine, string rootFolder, params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(rootFolder);
        Engine = engine;
        RootFolder = Path.GetFullPath(rootFolder);
        Types = new ContentTypeCatalog(assemblies);
        Values = new ContentValueReader(this);
        LoadLibrary();
    }

    /// <summary>The full path of the content folder.</summary>
    public string RootFolder { get; }

    /// <summary>One line per asset or template file that could not be loaded, as written to the log.</summary>
    public IReadOnlyList<string> LoadErrors => _loadErrors;

    internal GameEngine Engine { get; }

    internal ContentTypeCatalog Types { get; }

    internal ContentValueReader Values { get; }

    /// <summary>The loaded asset of that name, or null when there is none, it failed to load or it is not a <typeparamref name="T"/>.</summary>
    public T? TryGetAsset<T>(string name) where T : Asset =>
        _assets.TryGetValue(name, out var entry) && entry.Error is null ? entry.Asset as T : null;

    /// <summary>The template of that name, the original that scene copies are made from.</summary>
    /// <exception cref="ContentException">There is no such template, or its file could not be loaded.</exception>
    public SceneObject GetTemplate(string name)
    {
        if (!_templates.TryGetValue(name, out var entry))
            throw new ContentException($"no template named \"{name}\"{NameHints.Suggest(name, _templates.Keys)}");
        if (entry.Error is not null)
            throw new ContentException($"template \"{name}\" could not be loaded: {entry.Error}");
        return entry.Template!;
    }

    /// <summary>Whether <c>scenes/&lt;sceneName&gt;.scene.json</c> exists.</summary>
    public bool SceneFileExists(string sceneName) => IsPlainFileName(sceneName) && File.Exists(ScenePath(sceneName));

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
        if (!IsPlainFileName(scene.Name) || !File.Exists(ScenePath(scene.Name)))
            throw new ContentException($"{file}: the file does not exist");
        var json = ReadFile(file);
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
        if (!_templates.TryGetValue(name, out var entry))
            throw context.Error(path, $"no template named \"{name}\"{NameHints.Suggest(name, _templates.Keys)}");
        if (entry.IsBuilding)
        {
            var chain = new List<string>();
            for (int i = _building.IndexOf(entry); i < _building.Count; i++)
                chain.Add(_building[i].Name);
            chain.Add(name);
            throw context.Error(path, $"template \"{name}\" contains a copy of itself ({string.Join(" → ", chain)})");
        }
        BuildTemplate(entry);
        if (entry.Error is not null)
            throw context.Error(path, $"template \"{name}\" could not be loaded: {entry.Error}");
        context.DependOn(entry);
        return entry;
    }

    internal SceneObject ResolveTemplateRoot(string name, BuildContext context, string path)
    {
        if (!_templates.TryGetValue(name, out var entry))
            throw context.Error(path, $"no template named \"{name}\"{NameHints.Suggest(name, _templates.Keys)}");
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
        if (!_assets.TryGetValue(name, out var entry))
            throw context.Error(path, $"no asset named \"{name}\"{NameHints.Suggest(name, _assets.Keys)}");
        if (entry.Error is not null || entry.Asset is null)
            throw context.Error(path, $"asset \"{name}\" could not be loaded: {entry.Error}");
        if (!fieldType.IsInstanceOfType(entry.Asset))
            throw context.Error(path, $"asset \"{name}\" is a {entry.Asset.GetType().Name}; this field takes a {fieldType.Name}");
        context.DependOn(entry);
        return entry.Asset;
    }

    private void LoadLibrary()
    {
        if (!Directory.Exists(RootFolder))
        {
            Fail(null, $"The content folder \"{RootFolder}\" does not exist; no assets or templates were loaded.");
            return;
        }
        var files = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var path in Directory.EnumerateFiles(RootFolder, "*.json", options))
        {
            var file = Path.GetRelativePath(RootFolder, path).Replace('\\', '/');
            if (file.EndsWith(AssetSuffix, StringComparison.Ordinal) || file.EndsWith(TemplateSuffix, StringComparison.Ordinal))
                files.Add(file);
        }
        files.Sort(StringComparer.Ordinal);

        // First every file is read and its asset or template root made, so references can find them.
        foreach (var file in files)
        {
            if (file.EndsWith(AssetSuffix, StringComparison.Ordinal))
                ReadAssetFile(file);
            else
                ReadTemplateFile(file);
        }
        foreach (var entry in _entries)
        {
            if (entry.IsTemplate)
                BuildTemplate(entry);
        }
        foreach (var entry in _entries)
        {
            if (!entry.IsTemplate)
                FillAsset(entry);
        }
        FailDependents();

        int assets = 0, templates = 0;
        foreach (var entry in _entries)
        {
            if (entry.Error is null && entry.IsTemplate)
                templates++;
            else if (entry.Error is null)
                assets++;
        }
        Log.Info($"Content: {assets} assets and {templates} templates loaded from {RootFolder}" +
                 (_loadErrors.Count == 0 ? "." : $"; {_loadErrors.Count} files failed."));
    }

    private void ReadAssetFile(string file)
    {
        var entry = new LibraryEntry(file, StemOf(file, AssetSuffix), isTemplate: false);
        var context = BuildContext.ForFile(file, entry);
        string? error = null;
        try
        {
            var json = ReadFile(file);
            if (json.ValueKind != JsonValueKind.Object)
                throw context.Error("", $"expected an object with \"type\", \"name\" and \"fields\", got {JsonPath.Describe(json)}");
            ObjectTreeBuilder.CheckKeys(json, AssetKeys, "", context, "an asset");
            if (json.TryGetProperty("name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } text)
                    throw context.Error("name", $"expected a name, got {JsonPath.Describe(name)}");
                entry.Name = text;
            }
            if (!json.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
                throw context.Error("type", "expected the name of an asset type");
            var type = Types.FindAsset(typeValue.GetString()!, context, "type");
            entry.Asset = CreateAsset(type, context);
            entry.Asset.Name = entry.Name;
            entry.Json = json;
        }
        catch (ContentException ex)
        {
            error = ex.Message;
        }
        Register(_assets, entry, error);
    }

    private void ReadTemplateFile(string file)
    {
        var entry = new LibraryEntry(file, StemOf(file, TemplateSuffix), isTemplate: true);
        var context = BuildContext.ForFile(file, entry);
        string? error = null;
        try
        {
            var json = ReadFile(file);
            if (json.ValueKind != JsonValueKind.Object)
                throw context.Error("", $"expected an object, got {JsonPath.Describe(json)}");
            string rootName = entry.Name;
            if (json.TryGetProperty("name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String)
                    throw context.Error("name", $"expected a string, got {JsonPath.Describe(name)}");
                rootName = name.GetString()!;
            }
            entry.Json = json;
            entry.Template = Engine.Objects.CreateTemplate(rootName);
        }
        catch (ContentException ex)
        {
            error = ex.Message;
        }
        Register(_templates, entry, error);
    }

    private void Register(Dictionary<string, LibraryEntry> table, LibraryEntry entry, string? error)
    {
        _entries.Add(entry);
        if (table.TryGetValue(entry.Name, out var first))
        {
            error ??= $"{entry.File}: {entry.KindWord} \"{entry.Name}\" is already loaded from {first.File}; this file is left out";
            entry.Name = entry.Name + " (" + entry.File + ")";
        }
        else
        {
            table.Add(entry.Name, entry);
        }
        if (error is not null)
            Fail(entry, error);
    }

    private void BuildTemplate(LibraryEntry entry)
    {
        if (entry.IsBuilt || entry.IsBuilding || entry.Error is not null)
            return;
        entry.IsBuilding = true;
        _building.Add(entry);
        try
        {
            var builder = new ObjectTreeBuilder(this);
            builder.BuildTemplateRoot(entry.Template!, entry.Json, BuildContext.ForTemplate(entry.File, entry.Template!, entry));
            builder.FillFields();
        }
        catch (ContentException ex)
        {
            Fail(entry, ex.Message);
        }
        catch (Exception ex)
        {
            Fail(entry, $"{entry.File}: {ex.Message}");
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
            entry.IsBuilding = false;
            entry.IsBuilt = true;
        }
    }

    private void FillAsset(LibraryEntry entry)
    {
        if (entry.Error is not null || !entry.Json.TryGetProperty("fields", out var fields))
            return;
        try
        {
            Values.FillConfigFields(entry.Asset!, fields, "fields", BuildContext.ForFile(entry.File, entry), null);
        }
        catch (ContentException ex)
        {
            Fail(entry, ex.Message);
        }
        catch (Exception ex)
        {
            Fail(entry, $"{entry.File}: {ex.Message}");
        }
    }

    /// <summary>A file that refers to a broken one is broken too, however many files lie in between.</summary>
    private void FailDependents()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var entry in _entries)
            {
                if (entry.Error is not null)
                    continue;
                foreach (var dependency in entry.Dependencies)
                {
                    if (dependency.Error is null)
                        continue;
                    Fail(entry, $"{entry.File}: it refers to {dependency.KindWord} \"{dependency.Name}\", which could not be loaded");
                    changed = true;
                    break;
                }
            }
        }
    }

    private void Fail(LibraryEntry? entry, string message)
    {
        if (entry is not null)
            entry.Error = message;
        _loadErrors.Add(message);
        Log.Error(message);
    }

    private static Asset CreateAsset(Type type, BuildContext context)
    {
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw context.Error("type", $"{type.Name} has no parameterless constructor, so content files cannot make it");
        try
        {
            return (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException ex)
        {
            throw context.Error("type", $"making a {type.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
        }
    }

    /// <summary>Reads and parses a file of the content folder; every failure becomes a message naming the file.</summary>
    private JsonElement ReadFile(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(RootFolder, file));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: the file could not be read: {ex.Message}", ex);
        }
        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            // A clone outlives the document, so templates can be copied from it long after loading.
            return document.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long column = (ex.BytePositionInLine ?? 0) + 1;
            throw new ContentException($"{file}: line {line}, column {column}: invalid JSON: {ShortJsonMessage(ex.Message)}", ex);
        }
    }

    private static string ShortJsonMessage(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }

    private string ScenePath(string sceneName) => Path.Combine(RootFolder, SceneFolder, sceneName + SceneSuffix);

    /// <summary>Scene names come from the build list; one that could leave the scene folder never names a file.</summary>
    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..";

    private static string StemOf(string file, string suffix)
    {
        var fileName = file[(file.LastIndexOf('/') + 1)..];
        return fileName[..^suffix.Length];
    }
}
