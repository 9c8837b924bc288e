namespace HarbourIsles.Engine.Content;

/// <summary>
/// Broken content data. The message names the file and the place in it as a JSON path, for example
/// <c>scenes/Harbour.scene.json: objects[3].components[1].fields._levels[2]: expected an integer, got "x"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
