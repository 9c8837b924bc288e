using System.Text.Json;

namespace HarbourIsles.Engine.Content;

/// <summary>
/// The content folder on disk: finds the asset and template files below it, names scene files, and
/// reads and parses its JSON files, turning every failure into a message that names the file.
/// </summary>
internal sealed class ContentFolder
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private const int MaximumMessageLength = 200;

    public ContentFolder(string rootFolder)
    {
        RootFolder = rootFolder;
    }

    /// <summary>The full path of the folder.</summary>
    public string RootFolder { get; }

    public bool Exists => Directory.Exists(RootFolder);

    /// <summary>The asset and template files in the folder and its subfolders, as paths below it with '/', in ordinal order.</summary>
    public List<string> FindLibraryFiles()
    {
        var files = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var path in Directory.EnumerateFiles(RootFolder, "*.json", options))
        {
            var file = Path.GetRelativePath(RootFolder, path).Replace('\\', '/');
            if (file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) || file.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal))
                files.Add(file);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Reads and parses a file of the content folder; every failure becomes a message naming the file.</summary>
    public JsonElement Read(string file)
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
            RequireWholeText(document.RootElement, "", file);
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


    /// <summary>
    /// Refuses texts that are no Unicode text, such as an escaped half of a surrogate pair ("\ud800"):
    /// the parser lets them through, and reading one later would fail without saying where.
    /// </summary>
    private static void RequireWholeText(JsonElement value, string path, string file)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                ReadText(() => value.GetString(), path, file);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in value.EnumerateArray())
                    RequireWholeText(item, JsonPath.Index(path, i++), file);
                break;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    string name = ReadText(() => property.Name, path, file)!;
                    RequireWholeText(property.Value, JsonPath.Property(path, name), file);
                }
                break;
        }
    }

    private static string? ReadText(Func<string?> read, string path, string file)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            string where = path.Length == 0 ? "" : path + ": ";
            throw new ContentException($"{file}: {where}a text holds half of a surrogate pair, which is no Unicode text");
        }
    }

    /// <summary>The file's name without its folders and without <paramref name="suffix"/>.</summary>
    public static string StemOf(string file, string suffix)
    {
        var fileName = file[(file.LastIndexOf('/') + 1)..];
        return fileName[..^suffix.Length];
    }

    /// <summary>Whether <c>scenes/&lt;sceneName&gt;.scene.json</c> exists.</summary>
    public bool HasSceneFile(string sceneName) => IsPlainFileName(sceneName) && File.Exists(ScenePath(sceneName));

    /// <summary>Scene names come from the build list; one that could leave the scene folder never names a file.</summary>
    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..";

    private string ScenePath(string sceneName) => Path.Combine(RootFolder, ContentLibrary.SceneFolder, sceneName + ContentLibrary.SceneSuffix);

    /// <summary>The parser's message without its own position, on one line: it may quote many lines of a damaged file.</summary>
    private static string ShortJsonMessage(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        message = (cut < 0 ? message : message[..cut].TrimEnd()).ReplaceLineEndings(" ");
        return message.Length <= MaximumMessageLength ? message : message[..MaximumMessageLength] + "…";
    }
}
