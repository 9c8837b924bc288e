/*
 * Turns the asset and template files of a content folder into linked objects, keeping one
 * LibraryEntry per file that carries its parsed JSON, its object and its error through the phases.
 * Load drives the phases in a fixed order: reading and registering, building templates, filling
 * assets, then spreading failures along the recorded dependencies. Building and filling call back
 * into the ContentLibrary, which looks names up in this loader's two tables and may ask for
 * another template to be built first. Content failures end up in Fail, which marks the entry, so
 * later phases skip it and lookups can report the reason.
 */
using System.Reflection;
using System.Text.Json;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// Loads the library's asset and template files: reads every file and makes its asset or template
/// root first, then builds the templates and fills the assets, so files may refer to each other in
/// any order. A file that fails, or refers to one that failed, is logged once and left out.
/// </summary>
internal sealed class LibraryLoader
{
    private static readonly string[] AssetKeys = ["type", "name", "fields"];

    private readonly ContentLibrary _library;
    private readonly ContentFolder _folder;
    /// <summary>
    /// Keyed by the asset's name, case-sensitively. Failed entries stay in the table, so a
    /// reference to one reports its error instead of an unknown name.
    /// </summary>
    private readonly Dictionary<string, LibraryEntry> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LibraryEntry> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the entries in file order, including failed ones and duplicates that are missing from
    /// the tables.
    /// </summary>
    private readonly List<LibraryEntry> _entries = new();
    /// <summary>
    /// Works as a stack: a template whose build needs another one lies below it.
    /// </summary>
    private readonly List<LibraryEntry> _building = new();
    private readonly List<string> _loadErrors = new();

    public LibraryLoader(ContentLibrary library, ContentFolder folder)
    {
        _library = library;
        _folder = folder;
    }

    /// <summary>The asset files by the name their assets are known by.</summary>
    public IReadOnlyDictionary<string, LibraryEntry> Assets => _assets;

    /// <summary>The template files by the name their templates are known by.</summary>
    public IReadOnlyDictionary<string, LibraryEntry> Templates => _templates;

    /// <summary>One line per file that could not be loaded, as written to the log.</summary>
    public IReadOnlyList<string> LoadErrors => _loadErrors;

    /// <summary>
    /// Runs once, from the ContentLibrary constructor, after the library's Types, Values and loader
    /// are set, because loading reaches back to them. A second run would find every name taken and
    /// report the files as duplicates.
    /// </summary>
    public void Load()
    {
        if (!_folder.Exists)
        {
            Fail(null, $"The content folder \"{_folder.RootFolder}\" does not exist; no assets or templates were loaded.");
            return;
        }
        var files = _folder.FindLibraryFiles();

        // First every file is read and its asset or template root made, so references can find them.
        foreach (var file in files)
        {
            if (file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
                ReadAssetFile(file);
            else
                ReadTemplateFile(file);
        }
        // Templates already built on demand by an earlier one return at once from BuildTemplate.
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
        // A reference may have been resolved while its target was still good, such as a template
        // pointing to an asset whose fields failed only afterwards. This pass catches those.
        FailDependents();

        int assets = 0, templates = 0;
        foreach (var entry in _entries)
        {
            if (entry.Error is null && entry.IsTemplate)
                templates++;
            else if (entry.Error is null)
                assets++;
        }
        Log.Info($"Content: {assets} assets and {templates} templates loaded from {_folder.RootFolder}" +
                 (_loadErrors.Count == 0 ? "." : $"; {_loadErrors.Count} files failed."));
    }

    /// <summary>Builds a template's objects from its file unless that was done or tried already; a failure is kept as its error.</summary>
    public void BuildTemplate(LibraryEntry entry)
    {
        if (entry.IsBuilt || entry.IsBuilding || entry.Error is not null)
            return;
        // The mark must stand before building starts, since ContentLibrary.RequireTemplate reads
        // it to refuse a template that contains itself.
        entry.IsBuilding = true;
        _building.Add(entry);
        try
        {
            var builder = new ObjectTreeBuilder(_library);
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
            // Nested builds have finished and removed themselves by now, so the last item is this
            // entry. A failed build also counts as built; Error tells the two apart.
            _building.RemoveAt(_building.Count - 1);
            entry.IsBuilding = false;
            entry.IsBuilt = true;
        }
    }

    /// <summary>The names of the templates being built from <paramref name="entry"/> inward, for a template that contains a copy of itself.</summary>
    public List<string> BuildingFrom(LibraryEntry entry)
    {
        // The entry must be under construction, as RequireTemplate checks first. With C, A and B
        // being built and B asking for A, the result is A, B; the caller adds the closing A.
        var chain = new List<string>();
        for (int i = _building.IndexOf(entry); i < _building.Count; i++)
            chain.Add(_building[i].Name);
        return chain;
    }

    /// <summary>
    /// Makes the asset without its fields. The name starts as the file's stem, "rope" for
    /// items/rope.asset.json, so even an unreadable file is registered under a name.
    /// </summary>
    private void ReadAssetFile(string file)
    {
        var entry = new LibraryEntry(file, ContentFolder.StemOf(file, ContentLibrary.AssetSuffix), isTemplate: false);
        var context = BuildContext.ForFile(file, entry);
        string? error = null;
        try
        {
            var json = _folder.Read(file);
            if (json.ValueKind != JsonValueKind.Object)
                throw context.Error("", $"expected an object with \"type\", \"name\" and \"fields\", got {JsonPath.Describe(json)}");
            ObjectTreeBuilder.CheckKeys(json, AssetKeys, "", context, "an asset");
            if (json.TryGetProperty("name", out var name))
            {
                if (name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } text)
                    throw context.Error("name", $"expected a name, got {JsonPath.Describe(name)}");
                // Taken over before the type is checked, so an asset with a bad type still fails
                // under the name others use for it.
                entry.Name = text;
            }
            if (!json.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
                throw context.Error("type", "expected the name of an asset type");
            var type = _library.Types.FindAsset(typeValue.GetString()!, context, "type");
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

    /// <summary>
    /// Unlike in an asset file, "name" here only names the root object: crate.template.json is
    /// still referred to as "crate".
    /// </summary>
    private void ReadTemplateFile(string file)
    {
        var entry = new LibraryEntry(file, ContentFolder.StemOf(file, ContentLibrary.TemplateSuffix), isTemplate: true);
        var context = BuildContext.ForFile(file, entry);
        string? error = null;
        try
        {
            var json = _folder.Read(file);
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
            entry.Template = _library.Engine.Objects.CreateTemplate(rootName);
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
            // The first file in ordinal order keeps the name, and an earlier error of this file
            // wins over the duplicate message. The rename only affects messages, as this entry
            // never enters the table.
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

    private void FillAsset(LibraryEntry entry)
    {
        if (entry.Error is not null)
            return;
        try
        {
            var context = BuildContext.ForFile(entry.File, entry);
            if (entry.Json.TryGetProperty("fields", out var fields))
                _library.Values.FillConfigFields(entry.Asset!, fields, "fields", context, null);
            // Runs even without a "fields" object, so required fields cannot be skipped by leaving
            // it out.
            ContentValueReader.RequireSetFields(entry.Asset!, "fields", context);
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
        // Repeats until a pass changes nothing. If a refers to b and b to the broken c, in that
        // order, the first pass fails b, the second a, and the third ends the loop. Errors are
        // never cleared, so it terminates even when files refer to each other in a circle.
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

    /// <summary>
    /// The entry is null only when the folder itself is missing. Callers skip entries that already
    /// have an error, which keeps it to one line per file.
    /// </summary>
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
            // Reflection wraps what the constructor threw, so the inner message is the useful one.
            // As a ContentException it fails only this file.
            throw context.Error("type", $"making a {type.Name} failed: {ex.InnerException?.Message ?? ex.Message}");
        }
    }
}
